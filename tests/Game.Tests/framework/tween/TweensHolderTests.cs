/*
 * Checks how a TweensHolder keeps its slots while cases are added, killed, completed or lose their
 * target. After a pass the live cases sit packed from index 0 in registration order, and the
 * ActiveID of each is its index. Kill and Complete called between passes take effect in the next
 * one, so the tests run a frame before they read the holder. Cases added during a pass still run
 * in it, even when the holder has to grow.
 */
using Corvel;

namespace Game.Tests.Framework.Tweens;

[Collection(TweenCollection.NAME)]
public sealed class TweensHolderTests : IDisposable
{
    private readonly TweenTestWorld t = new();

    public void Dispose() => t.Dispose();

    private TweensHolder Frame => t.Holder(UpdateMethod.Update);

    private List<TweenCase> Registered()
    {
        var list = new List<TweenCase>();
        // A gap in the slots would put a null in the list and fail the comparison, since the !
        // only silences the compiler.
        for (var i = 0; i < Frame.TweensCount; i++) list.Add(Frame.GetTween(i)!);
        return list;
    }

    /// <summary>
    /// The sets cover a hole in the middle, two separate holes, both ends, the last case, the last
    /// two and all six.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 })]
    [InlineData(new[] { 1, 3 })]
    [InlineData(new[] { 0, 5 })]
    [InlineData(new[] { 5 })]
    [InlineData(new[] { 4, 5 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 })]
    public void Kills_leave_the_others_packed_in_registration_order(int[] killed)
    {
        var cases = new List<TweenCase>();
        // Durations of 10 s keep the cases from completing, so only kills can free a slot.
        for (var i = 0; i < 6; i++) cases.Add(Tween.DoFloat(0f, 1f, 10f, _ => { }));
        foreach (var k in killed) cases[k].Kill();
        t.Frames(1);

        // A new case joins behind the survivors, and the survivors keep their order and ids.
        var late = Tween.DoFloat(0f, 1f, 10f, _ => { });
        // Killing 1 and 3, for example, leaves cases 0, 2, 4 and 5 in slots 0 to 3 and puts the
        // new case in slot 4.
        var expected = cases.Where((_, i) => !killed.Contains(i)).Append(late).ToList();
        Assert.Equal(expected, Registered());
        for (var i = 0; i < expected.Count; i++) Assert.Equal(i, expected[i].ActiveID);
        // An ActiveID of -1 marks a case that holds no slot.
        Assert.All(killed, k => Assert.Equal(-1, cases[k].ActiveID));

        // A further pass (which reorganises again if needed) keeps the same packing.
        t.Frames(1);
        Assert.Equal(expected, Registered());
    }

    [Fact]
    public void Kills_during_a_pass_are_queued_until_its_end()
    {
        var values = new float[3];
        // Declared ahead because the first callback refers to it; the callback runs only in the
        // pass, when it has been assigned.
        TweenCase? third = null;
        Tween.DoFloat(0f, 1f, 1f, _ => third!.Kill());
        Tween.DoFloat(0f, 1f, 1f, v => values[1] = v);
        third = Tween.DoFloat(0f, 1f, 1f, v => values[2] = v);
        t.Frames(1);

        Assert.Equal(0f, values[2]); // killed before its turn in the same pass: skipped
        Assert.Equal(0.1f, values[1], 3);
        Assert.Equal(2, Frame.TweensCount);
        Assert.False(third.IsActive);
    }

    [Fact]
    public void Cases_registered_during_a_pass_run_in_the_same_pass()
    {
        var order = new List<string>();
        Tween.NextFrame(() =>
        {
            order.Add("first");
            // This case lands behind the running one, so the pass must take in cases appended
            // while it is under way.
            Tween.NextFrame(() => order.Add("added in pass"));
        });
        t.Frames(1);
        Assert.Equal(["first", "added in pass"], order);
        Assert.Equal(0, Frame.TweensCount);
    }

    [Fact]
    public void Growth_during_a_pass_keeps_every_case()
    {
        // The newest service answers the static Tween calls, so small is stepped here and not t.
        using var small = new TweenTestWorld(frameCount: 2);
        var runs = 0;
        Tween.NextFrame(() =>
        {
            for (var i = 0; i < 5; i++) Tween.NextFrame(() => runs++);
        });
        small.Frames(1);
        Assert.Equal(5, runs);
        // The running case and the first added one fill both slots; the next adds 50 for a
        // capacity of 52, which holds the rest without a second warning.
        Assert.Equal(52, small.Holder(UpdateMethod.Update).Capacity);
        Assert.Single(small.Log.Warnings);
    }

    [Fact]
    public void Kill_stops_a_scale_where_it_is_and_Complete_sets_the_end_on_the_next_pass()
    {
        var a = t.NewObject("a").Transform;
        var b = t.NewObject("b").Transform;
        var completions = new List<string>();
        var killCase = a.DOScale(2f, 1f).OnComplete(() => completions.Add("a"));
        var completeCase = b.DOScale(2f, 1f).OnComplete(() => completions.Add("b"));
        t.Frames(2);
        // The scale goes from 1 to 2 in 1 s, so 0.2 s in it is 1.2.
        Assert.Equal(1.2f, a.LocalScale.X, 3);

        killCase.Kill();
        completeCase.Complete();
        Assert.Equal(1.2f, b.LocalScale.X, 3); // nothing changes until the next pass
        // The pass drops the killed case at 1.2 without its callback, while the completed one
        // jumps to its end value and runs its own.
        t.Frames(3);

        Assert.Equal(1.2f, a.LocalScale.X, 3);
        Assert.Equal(2f, b.LocalScale.X);
        Assert.Equal(["b"], completions);
        Assert.False(killCase.IsActive);
        Assert.True(completeCase.IsCompleted);
        Assert.False(completeCase.KillActive());
    }

    [Fact]
    public void Destroying_the_target_removes_its_case_without_callbacks_or_errors()
    {
        var target = t.NewObject();
        var done = false;
        var tween = target.Transform.DOScale(3f, 1f).OnComplete(() => done = true);
        t.Frames(1);
        target.Destroy();
        // Twenty frames make 2 s, twice the duration, so a case that had survived its target would
        // have called back by now.
        t.Frames(20);

        Assert.False(done);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Frame.TweensCount);
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void Helpers_on_missing_or_finished_cases_answer_safely()
    {
        TweenCase? none = null;
        // These helpers can be called on a null reference and answer false, so callers need no
        // null check of their own.
        Assert.False(none.KillActive());
        Assert.False(none.ExistsAndActive());
        Assert.False(none.CompleteActive());
        Assert.False(((TweenCaseCollection?)null).KillActive());

        var tween = Tween.DoFloat(0f, 1f, 1f, _ => { });
        Assert.True(tween.ExistsAndActive());
        Assert.True(tween.CompleteActive());
        // The case is still on its holder until the next pass, but it already counts as completed,
        // so a second request is refused.
        Assert.False(tween.CompleteActive());
        t.Frames(1);
        Assert.False(tween.ExistsAndActive());
    }

    [Fact]
    public void Starting_a_registered_case_again_keeps_one_slot()
    {
        var calls = 0;
        var tween = Tween.DoFloat(0f, 1f, 1f, _ => calls++);
        // DoFloat has already started the case. A second slot would make the callback run twice in
        // the one pass below.
        tween.StartTween();
        t.Frames(1);
        Assert.Equal(1, Frame.TweensCount);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Unload_empties_every_holder()
    {
        Tween.DoFloat(0f, 1f, 1f, _ => { });
        Tween.DoFloat(0f, 1f, 1f, _ => { }, updateMethod: UpdateMethod.FixedUpdate);
        Tween.UnloadStatic();
        Assert.All(t.Host.Holders, h => Assert.Equal(0, h.TweensCount));
        // The frame after the unload must pass over the emptied holders without an error.
        t.Frames(1);
        Assert.Empty(t.Log.Errors);
    }
}
