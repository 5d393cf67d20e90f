/*
 * Pins down when scheduled cases run, by stepping a headless world in fixed frames, mostly of 0.1
 * s, and watching callbacks and values. A case registers with the holder of its update method,
 * Update unless stated, and advances with that holder's passes until it completes, is killed or
 * fails. A TweensCount of zero shows that its slot was given up. Collections and routines are
 * driven by the same service. Every test gets a fresh world and service from TweenTestWorld, torn
 * down in Dispose.
 */
using Corvel;
using Engine.Diagnostics;

namespace Game.Tests.Framework.Tweens;

[Collection(TweenCollection.NAME)]
public sealed class TweenSchedulingTests : IDisposable
{
    private readonly TweenTestWorld t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void DelayedCall_with_no_delay_runs_at_once_and_returns_no_case()
    {
        var calls = 0;
        // With a zero delay the callback runs inside the call itself and nothing is registered, so
        // callers must expect null.
        var tween = Tween.DelayedCall(0f, () => calls++);
        Assert.Null(tween);
        Assert.Equal(1, calls);
        Assert.Equal(0, t.Holder(UpdateMethod.Update).TweensCount);
    }

    [Theory]
    [InlineData(false, 29, 30)] // 3 s of 0.1 s frames: the 30th pass reaches 3 s
    [InlineData(true, 29, 30)]
    public void DelayedCall_runs_on_the_first_pass_at_which_the_delay_has_accumulated(bool unscaled, int framesBefore, int frameOfCall)
    {
        var calledAt = -1;
        var frame = 0;
        // The lambda captures the variable, not its value at registration, so it records the
        // number of the frame being run.
        Tween.DelayedCall(3f, () => calledAt = frame, unscaled);
        for (frame = 1; frame <= framesBefore; frame++) t.World.Frame(0.1);
        Assert.Equal(-1, calledAt);
        // There is no initialiser: the loop goes on from frame 30 and runs to 35, so a late or
        // repeated call would change calledAt.
        for (; frame <= frameOfCall + 5; frame++) t.World.Frame(0.1);
        Assert.Equal(frameOfCall, calledAt);
    }

    [Fact]
    public void Killing_a_delayed_call_cancels_it()
    {
        var calls = 0;
        var tween = Tween.DelayedCall(0.3f, () => calls++);
        t.Frames(1);
        // KillActive answers true only if it found an active case to stop, hence false when asked
        // again below.
        Assert.True(tween.KillActive());
        t.Frames(10);
        Assert.Equal(0, calls);
        Assert.False(tween.KillActive());
        Assert.Equal(0, t.Holder(UpdateMethod.Update).TweensCount);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void At_time_scale_zero_only_unscaled_cases_progress(bool unscaled, float expected)
    {
        t.World.Time.TimeScale = 0f;
        var value = 0f;
        Tween.DoFloat(0f, 1f, 0.5f, v => value = v, unscaledTime: unscaled);
        // Six frames make 0.6 s of unscaled time, past the 0.5 s duration, while the scaled time
        // stays at 0 and the value is never raised.
        t.Frames(6);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Delay_holds_the_start_value_then_the_duration_runs()
    {
        var values = new List<float>();
        var completed = false;
        Tween.DoFloat(10f, 20f, 0.3f, values.Add, delay: 0.2f).OnComplete(() => completed = true);

        t.Frames(2);
        Assert.Empty(values); // 0.2 s of delay: nothing handed out yet
        t.Frames(2);
        Assert.Equal(2, values.Count);
        // The third frame is 0.1 s into the 0.3 s run, a third of the way from 10 to 20, so
        // 13.333.
        Assert.Equal(10f + 10f / 3f, values[0], 3);
        Assert.False(completed);
        t.Frames(1);
        Assert.True(completed);
        // Compared without a tolerance: the last value handed out must be the end value itself,
        // free of rounding error.
        Assert.Equal(20f, values[^1]);
        Assert.Equal(0, t.Holder(UpdateMethod.Update).TweensCount);
    }

    [Fact]
    public void NextFrame_with_offset_one_runs_on_the_second_pass()
    {
        var passes = new List<int>();
        var pass = 0;
        Tween.DoWaitForCondition(_ => pass++); // counts passes of the same holder, registered first
        Tween.NextFrame(() => passes.Add(pass), 1);
        t.Frames(5);
        // The counting case raises pass before the NextFrame case reads it, so a call on the
        // second pass reads 2.
        Assert.Equal([2], passes);
    }

    [Fact]
    public void Wait_for_condition_ends_when_the_callback_completes_the_case()
    {
        var calls = 0;
        var done = false;
        // The callback runs on each pass and is handed its own case. Completing it on the third
        // call ends the polling, so calls stays at 3 although five frames run.
        Tween.DoWaitForCondition(c => { if (++calls == 3) c.Complete(); }).OnComplete(() => done = true);
        t.Frames(2);
        Assert.False(done);
        t.Frames(3);
        Assert.True(done);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Each_holder_runs_in_its_own_phase_with_its_own_time()
    {
        var fixedSum = 0f;
        var lateSum = 0f;
        var lastFixed = 0f;
        Tween.DoWaitForCondition(_ => { }, updateMethod: UpdateMethod.FixedUpdate);
        // Going from 0 to 100 in 100 s makes the value equal to the elapsed seconds, so ten steps
        // of 0.02 s must end at 0.2.
        Tween.DoFloat(0f, 100f, 100f, v => { fixedSum++; lastFixed = v; }, updateMethod: UpdateMethod.FixedUpdate);
        Tween.DoFloat(0f, 100f, 100f, _ => lateSum++, updateMethod: UpdateMethod.LateUpdate);
        t.Frames(2); // 0.2 s: ten physics steps of 0.02 s, two late passes

        Assert.Equal(10f, fixedSum);
        Assert.Equal(2f, lateSum);
        Assert.Equal(0.2f, lastFixed, 3);
    }

    [Fact]
    public void A_late_case_on_a_holder_of_capacity_zero_grows_it_to_fifty_with_one_warning()
    {
        var calls = 0;
        // The first case finds no room and grows the holder from 0 to 50 slots; the other two fit,
        // so there is a single warning.
        for (var i = 0; i < 3; i++) Tween.NextFrame(() => calls++, 0, false, UpdateMethod.LateUpdate);
        t.Frames(1);

        Assert.Equal(3, calls);
        Assert.Equal(50, t.Holder(UpdateMethod.LateUpdate).Capacity);
        Assert.Equal(["[Tween]: The amount of the tweens (update) was adjusted. Current size - 50. Change the default amount to prevent performance leak!"], t.Log.Warnings);
    }

    [Fact]
    public void Pause_and_resume_by_holder_and_remove_all()
    {
        var frame = 0f;
        var late = 0f;
        // Both values rise by 1 per second, so each reads as the seconds its holder has run.
        Tween.DoFloat(0f, 10f, 10f, v => frame = v);
        Tween.DoFloat(0f, 10f, 10f, v => late = v, updateMethod: UpdateMethod.LateUpdate);
        Tween.Pause(UpdateMethod.Update);
        t.Frames(2);
        Assert.Equal(0f, frame);
        Assert.Equal(0.2f, late, 3);

        Tween.ResumeAll();
        t.Frames(1);
        // The value is 0.1 and not 0.3: time spent paused is not caught up after resuming.
        Assert.Equal(0.1f, frame, 3);

        Tween.RemoveAll();
        // The counts are read after one more frame, as removal need not show before the next pass.
        t.Frames(1);
        Assert.Equal(0, t.Holder(UpdateMethod.Update).TweensCount);
        Assert.Equal(0, t.Holder(UpdateMethod.LateUpdate).TweensCount);
    }

    [Fact]
    public void Time_callbacks_run_once_in_order_before_completion()
    {
        var calls = new List<string>();
        Tween.DoFloat(0f, 1f, 1f, _ => { })
            .OnTimeReached(0.5f, () => calls.Add("half"))
            .OnTimeReached(0.25f, () => calls.Add("quarter"))
            .OnComplete(() => calls.Add("done"));
        t.Frames(3);
        Assert.Equal(["quarter"], calls);
        t.Frames(8);
        Assert.Equal(["quarter", "half", "done"], calls);
    }

    [Fact]
    public void A_collection_completes_once_all_its_members_have_completed()
    {
        var completions = 0;
        // Cases created between Begin and End join the collection by themselves, in order of
        // creation. The call made after End stays outside it.
        var collection = Tween.BeginTweenCaseCollection();
        var shortOne = Tween.DelayedCall(0.1f, () => { });
        var longOne = Tween.DelayedCall(0.3f, () => { });
        Tween.EndTweenCaseCollection();
        Tween.DelayedCall(0.1f, () => { });
        collection.OnComplete(() => completions++);

        Assert.Equal([shortOne!, longOne!], collection.TweenCases);
        t.Frames(2);
        // At 0.2 s the 0.1 s member is done but the 0.3 s one is not, so the collection has to
        // wait.
        Assert.Equal(0, completions);
        t.Frames(2);
        Assert.Equal(1, completions);
        Assert.True(collection.IsComplete());
        // A collection that has completed has nothing left to kill, so the answer is false.
        Assert.False(collection.KillActive());
    }

    [Fact]
    public void Killing_an_unfinished_collection_kills_its_members_without_completion()
    {
        var completions = 0;
        var collection = Tween.BeginTweenCaseCollection();
        Tween.DelayedCall(0.2f, () => completions++);
        Tween.DelayedCall(0.2f, () => completions++);
        Tween.EndTweenCaseCollection();

        // Killing reaches every member, so neither delayed callback runs in the 0.5 s that follow
        // and both slots are freed.
        Assert.True(collection.KillActive());
        t.Frames(5);
        Assert.Equal(0, completions);
        Assert.Equal(0, t.Holder(UpdateMethod.Update).TweensCount);
    }

    [Fact]
    public void Routines_run_on_the_host_once_per_frame_and_can_be_stopped()
    {
        var steps = 0;
        IEnumerator<object?> Body()
        {
            while (true)
            {
                steps++;
                // Yielding null hands control back until the next frame, which keeps the endless
                // loop from blocking.
                yield return null;
            }
        }
        var routine = Tween.InvokeCoroutine(Body());
        t.Frames(3);
        // One step at the start and one for each of three frames make 4.
        Assert.Equal(4, steps); // the first step runs at once
        Tween.StopCustomCoroutine(routine);
        t.Frames(3);
        Assert.Equal(4, steps);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_its_case_stopped_while_the_others_go_on()
    {
        var other = 0f;
        // This case is registered first, so the second one only advances if the pass goes on after
        // the exception. Two frames but a single logged error show that the failing case was not
        // run again.
        Tween.DoFloat(0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
        Tween.DoFloat(0f, 1f, 1f, v => other = v);
        t.Frames(2);

        Assert.Single(t.Log.Errors);
        Assert.Equal(0.2f, other, 3);
        Assert.Equal(1, t.Holder(UpdateMethod.Update).TweensCount);
    }

    [Fact]
    public void A_zero_length_animation_completes_even_in_a_frame_without_time()
    {
        var value = 0f;
        Tween.DoFloat(0f, 5f, 0f, v => value = v);
        // With a duration of 0 and a frame of 0 s, no time passes at all, so completion must not
        // depend on elapsed time growing.
        t.World.Frame(0.0);
        Assert.Equal(5f, value);
        Assert.Equal(0, t.Holder(UpdateMethod.Update).TweensCount);
        Assert.DoesNotContain(t.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
