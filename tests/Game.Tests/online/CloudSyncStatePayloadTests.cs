/*
 * Holds the quick state reader to two promises: it either agrees with the general reader or
 * declines the payload, and it allocates nothing on common payloads.
 */
using Brisko.NorvikSdk;

namespace Game.Tests.Online;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class CloudSyncStatePayloadTests
{
    /// <summary>
    /// Only top-level keys count, so a nested errorCode is accepted while a top-level one with text
    /// is declined. Unknown or repeated states, a state that is not text and broken JSON are
    /// declined too.
    /// </summary>
    [Theory]
    [InlineData("{\"state\":\"DIRTY\",\"reason\":\"wallet:currency_money\"}", true)]
    [InlineData("{\"state\":\"IDLE\",\"reason\":\"level_completed\",\"revision\":12}", true)]
    [InlineData("{\"state\":\"MERGING\"}", true)]
    [InlineData("{\"revision\":3,\"state\":\"LOAD_UNCERTAIN\",\"errorCode\":null}", true)]
    [InlineData("{\"state\":null,\"nested\":{\"state\":\"IDLE\"},\"list\":[1,{\"errorCode\":\"X\"}]}", true)]
    [InlineData("{\"state\":\"ERROR\",\"errorCode\":\"STORE_BUSY\",\"message\":\"m\"}", false)]
    [InlineData("{\"state\":\"IDLE\",\"unmatchedFields\":[\"wallet\"]}", false)]
    [InlineData("{\"state\":\"SOMETHING_NEW\"}", false)]
    [InlineData("{\"state\":3}", false)]
    [InlineData("{\"state\":\"IDLE\",\"state\":\"DIRTY\"}", false)]
    [InlineData("{\"state\":\"IDLE\"", false)]
    [InlineData("[\"state\"]", false)]
    [InlineData("not json", false)]
    [InlineData("", false)]
    public void Payloads_read_as_the_general_readers_read_them_or_are_left_to_them(string payload, bool readHere)
    {
        var read = CloudSyncStatePayload.TryReadState(payload, out var state);

        Assert.Equal(readHere, read);
        if (!read) return;
        Assert.Equal(BriskoNorvikSdkBootstrap.ReadString(payload, "state"), state);
        // An accepted payload must hold no error or unmatched fields, since a caller that gets
        // only the state would miss them.
        Assert.Equal("", BriskoNorvikSdkBootstrap.ReadString(payload, "errorCode"));
        Assert.Equal("", BriskoNorvikSdkBootstrap.ReadString(payload, "unmatchedFields"));
    }

    [Fact]
    public void The_states_play_sends_are_read_without_garbage()
    {
        const string dirty = "{\"state\":\"DIRTY\",\"reason\":\"wallet:currency_money\"}";
        const string idle = "{\"state\":\"IDLE\",\"reason\":\"level_completed\",\"revision\":12}";
        // Both payloads are constants, so building them adds nothing to the count.
        Assert.Equal(0, Allocations.LeastOf(() =>
        {
            CloudSyncStatePayload.TryReadState(dirty, out _);
            CloudSyncStatePayload.TryReadState(idle, out _);
        }));
    }
}
