using Engine.Hosting;

namespace Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void A_frame_kept_in_pace_with_an_outside_wait_goes_on_at_once_when_an_answer_is_in()
    {
        var world = TestWorlds.Create();
        var looks = 0;
        world.Time.BeginOutsideWait();
        world.Time.OutsideAnswerWaiting = () =>
        {
            looks++;
            return true;
        };
        HeadlessHost.Run(world, 30);
        // One look a frame at most: without an answer the host looks again every millisecond until the frame's time is up.
        Assert.InRange(looks, 1, 30);
    }
}
