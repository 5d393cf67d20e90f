/*
 * Checks the static cloud-write gate, busy flags and event publishing of NorvikSdkHost. The host's
 * state is static, so the tests share it. xUnit builds a new instance of the class for each test,
 * and the OnlineWorld created with it resets that state before the test and again on Dispose.
 * Tests drive the host through its Publish methods, then read its properties or the lines captured
 * in online.Log.
 */
using Brisko.NorvikSdk;

namespace Game.Tests.Online;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which the shared static host state needs.
/// </summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class NorvikSdkHostTests : IDisposable
{
    private readonly OnlineWorld online = new();

    public void Dispose() => online.Dispose();

    /// <summary>
    /// IDLE alone leaves the gate closed, because a merge has to come first. After MERGING, either
    /// DIRTY or IDLE opens it. LOAD_UNCERTAIN between the two keeps it closed, ERROR after IDLE
    /// closes it again, and an unknown state does not open it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "IDLE" }, false)]
    [InlineData(new[] { "MERGING", "DIRTY" }, true)]
    [InlineData(new[] { "MERGING", "IDLE" }, true)]
    [InlineData(new[] { "MERGING", "LOAD_UNCERTAIN", "IDLE" }, false)]
    [InlineData(new[] { "MERGING", "IDLE", "ERROR" }, false)]
    [InlineData(new[] { "MERGING", "SOMETHING" }, false)]
    public void The_cloud_write_gate_opens_only_after_a_clean_first_merge(string[] states, bool open)
    {
        NorvikSdkHost.CloseCloudWriteGate();
        foreach (var state in states) NorvikSdkHost.PublishCloudSyncState(state, "", "");
        Assert.Equal(open, NorvikSdkHost.CloudWriteAllowed);
        Assert.Equal(states[^1], NorvikSdkHost.LastCloudSyncState);
    }

    [Fact]
    public void Each_cloud_state_is_logged_with_the_gate_as_it_was()
    {
        NorvikSdkHost.PublishCloudSyncState("MERGING", "", "");
        // The line is logged before the state takes effect: this IDLE opens the gate, yet its own
        // line still says False, and the next one is the first to say True. Its error code does
        // not keep the gate closed.
        NorvikSdkHost.PublishCloudSyncState("IDLE", "E1", "money,level");
        NorvikSdkHost.PublishCloudSyncState("IDLE", null, null);
        // Lines that come back are the same lines, with the gate as it is now.
        NorvikSdkHost.PublishCloudSyncState("IDLE", null, null);
        // A new merge does not close an open gate, and an empty error code is logged as (none),
        // just like null.
        NorvikSdkHost.PublishCloudSyncState("MERGING", "", "");
        Assert.Equal(
        [
            "[NorvikSDK cloud sync] state=MERGING errorCode=(none) cloudWriteAllowed=False",
            "[NorvikSDK cloud sync] state=IDLE errorCode=E1 unmatchedFields=money,level cloudWriteAllowed=False",
            "[NorvikSDK cloud sync] state=IDLE errorCode=(none) cloudWriteAllowed=True",
            "[NorvikSDK cloud sync] state=IDLE errorCode=(none) cloudWriteAllowed=True",
            "[NorvikSDK cloud sync] state=MERGING errorCode=(none) cloudWriteAllowed=True",
        ], online.Log.Messages(Engine.Diagnostics.LogLevel.Info));
    }

    [Fact]
    public void Ready_after_an_uncertain_cloud_state_keeps_the_gate_closed_with_a_warning()
    {
        NorvikSdkHost.PublishCloudSyncState("LOAD_UNCERTAIN", "", "");
        NorvikSdkHost.OpenCloudWriteGateFromBootstrapReady();
        Assert.False(NorvikSdkHost.CloudWriteAllowed);
        Assert.Contains("[NorvikSDK cloud] BootstrapReady arrived after ERROR/LOAD_UNCERTAIN (lastState=LOAD_UNCERTAIN); keeping the cloud write gate CLOSED for this session.",
            online.Log.Warnings);

        // Closing the gate also forgets the uncertain state, so the same ready call that was
        // refused above now opens it.
        NorvikSdkHost.CloseCloudWriteGate();
        NorvikSdkHost.OpenCloudWriteGateFromBootstrapReady();
        Assert.True(NorvikSdkHost.CloudWriteAllowed);
        NorvikSdkHost.PublishBootstrapBlocked();
        Assert.False(NorvikSdkHost.CloudWriteAllowed);
    }

    [Fact]
    public void Busy_publications_notify_every_time_and_a_failing_subscriber_is_logged()
    {
        var seen = new List<bool>();
        // The throwing handler subscribes first, so seen fills up only if its exception is caught
        // before the next handler is called.
        NorvikSdkHost.PurchaseBusyChanged += _ => throw new InvalidOperationException("view gone");
        NorvikSdkHost.PurchaseBusyChanged += seen.Add;
        NorvikSdkHost.PublishPurchaseBusy(false);
        // Publishing the same value again still notifies: two calls with false give two entries
        // and two logged errors.
        NorvikSdkHost.PublishPurchaseBusy(false);
        Assert.Equal([false, false], seen);
        Assert.Equal(2, online.Log.Errors.Count(e => e.StartsWith("[NorvikSDK] purchase-busy handler failed: System.InvalidOperationException: view gone", StringComparison.Ordinal)));

        NorvikSdkHost.RedeemBusyChanged += _ => throw new InvalidOperationException("x");
        NorvikSdkHost.PublishRedeemBusy(true);
        // The flag keeps the published value although the handler threw.
        Assert.True(NorvikSdkHost.IsRedeemBusy);
        Assert.Single(online.Log.Errors, e => e.StartsWith("[NorvikSDK] redeem-busy handler failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_event_subscriber_that_fails_does_not_stop_the_next_and_the_cold_restart_drops_them_all()
    {
        var seen = new List<string>();
        NorvikSdkHost.OnSdkEvent += (_, _) => throw new InvalidOperationException("bad");
        NorvikSdkHost.OnSdkEvent += (e, _) => seen.Add(e);
        NorvikSdkHost.PublishSdkEvent("BootstrapReady", "{}");
        Assert.Equal(["BootstrapReady"], seen);
        Assert.Single(online.Log.Errors, e => e.StartsWith("[NorvikSDK] event handler failed for BootstrapReady: System.InvalidOperationException: bad", StringComparison.Ordinal));

        NorvikSdkHost.SetUserId("u1");
        NorvikSdkHost.PublishPurchaseBusy(true);
        NorvikSdkHost.PublishBootstrapReady();
        NorvikSdkHost.ResetForColdStart();
        NorvikSdkHost.PublishSdkEvent("BootstrapReady", "{}");
        // The count is still one: the publication after the reset reached no handler, as the reset
        // had dropped both.
        Assert.Single(seen);
        Assert.Equal("", NorvikSdkHost.GetUserId());
        Assert.False(NorvikSdkHost.IsPurchaseBusy);
        Assert.False(NorvikSdkHost.IsBootstrapReady);
    }

    [Fact]
    public void Subscribing_from_many_threads_at_once_loses_no_subscriber()
    {
        var count = 0;
        // If two threads read the same handler list and both wrote back their own addition, one
        // would be lost and count would end below 1000. Parallel.For returns after all additions
        // are done, so the publication sees the full list.
        Parallel.For(0, 1000, _ => NorvikSdkHost.RedeemBusyChanged += _ => Interlocked.Increment(ref count));
        NorvikSdkHost.PublishRedeemBusy(true);
        Assert.Equal(1000, count);
    }
}
