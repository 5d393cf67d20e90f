/*
 * Checks that a tween case kept by its caller can be played again with Restart after it finished
 * or was killed. Restart returns the same case when it takes it up again, and null while the case
 * is still on its holder, so the tests run frames first to let it leave. Callbacks, frame offset
 * and delay count afresh on a replay, and replaying allocates nothing.
 */
using System.Numerics;
using Corvel;

namespace Game.Tests.Framework.Tweens;

[Collection(TweenCollection.NAME)]
public sealed class TweenRestartTests : IDisposable
{
    private readonly TweenTestWorld t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void A_finished_case_plays_again_from_the_targets_scale_now_with_its_callbacks_and_a_running_one_is_left_alone()
    {
        var target = t.NewObject().Transform;
        var (halfway, completed) = (0, 0);
        var bounce = target.DOScale(2f, 0.5f).OnTimeReached(0.5f, () => halfway++).OnComplete(() => completed++);
        t.Frames(10);
        Assert.Equal((1, 1), (halfway, completed));
        Assert.Equal(new Vector3(2f), target.LocalScale);

        target.LocalScale = new Vector3(4f);
        Assert.Same(bounce, bounce.Restart());
        // The case is running again by now, so a second Restart is refused with null and does not
        // disturb it.
        Assert.Null(bounce.Restart());
        Assert.True(bounce.IsActive);
        t.Frames(2);
        // After 0.2 of 0.5 s the scale is between the new start 4 and the end 2. A start
        // remembered from the first play would give a value between 1 and 2.
        Assert.InRange(target.LocalScale.X, 2.01f, 3.99f);
        t.Frames(10);
        Assert.Equal((2, 2), (halfway, completed));
        Assert.Equal(new Vector3(2f), target.LocalScale);
        Assert.Empty(t.Log.Warnings);
    }

    [Fact]
    public void A_killed_case_restarts_once_it_is_off_its_scheduler_and_counts_its_frames_and_delay_again()
    {
        var calls = 0;
        var next = Tween.NextFrame(() => calls++, 1);
        t.Frames(3);
        Assert.Equal(1, calls);
        next.Restart();
        t.Frames(1);
        Assert.Equal(1, calls);
        t.Frames(1);
        Assert.Equal(2, calls);

        var delayed = Tween.DelayedCall(0.5f, () => calls++)!;
        delayed.Kill();
        // Kill leaves the case on its holder until a pass removes it, so Restart is refused until
        // the next frame has run.
        Assert.Null(delayed.Restart());
        t.Frames(1);
        Assert.Equal(2, calls);
        Assert.Same(delayed, delayed.SetDuration(0.3f).Restart());
        // Two frames make 0.2 s, short of the new 0.3 s delay; the next two go past it.
        t.Frames(2);
        Assert.Equal(2, calls);
        t.Frames(2);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Replaying_a_kept_case_allocates_nothing()
    {
        var target = t.NewObject().Transform;
        var flashes = 0;
        var flash = Tween.DoColor(Engine.Color.Black, Engine.Color.White, 0.1f, _ => { }).OnComplete(() => flashes++);
        var bounce = target.DOScale(1.2f, 0.1f).SetEasing(Ease.Type.BounceOut).OnTimeReached(0.5f, () => { });
        t.Frames(2);

        // The warm-up of the measure restarts both cases for the first time.
        var allocated = Allocations.LeastOf(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                flash.Restart();
                bounce.Restart();
                t.Frames(2);
            }
        });

        Assert.Equal(0, allocated);
        // One flash comes from the first play, then 200 from each round: the warm-up and the
        // measured Allocations.Rounds.
        Assert.Equal(1 + (1 + Allocations.Rounds) * 200, flashes);
    }
}
