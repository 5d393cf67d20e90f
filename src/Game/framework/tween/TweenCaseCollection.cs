/*
 * Groups cases by adding one shared completion callback to each member, and runs the group's own
 * callbacks from a member's callback that finds them all completed.
 */
namespace Corvel;

/// <summary>A group of cases that completes when all of its members have completed.</summary>
public sealed class TweenCaseCollection
{
    private readonly List<TweenCase> tweenCases = new();
    private readonly Action memberCompleted;
    private Action? tweensCompleted;

    public TweenCaseCollection() => memberCompleted = OnTweenCaseComplete;

    public IReadOnlyList<TweenCase> TweenCases => tweenCases;

    public void AddTween(TweenCase tween)
    {
        tweenCases.Add(tween);
        tween.OnComplete(memberCompleted);
    }

    public bool IsComplete()
    {
        // With no members the answer is true, yet the group's callbacks still wait for a member to
        // complete.
        for (var i = 0; i < tweenCases.Count; i++)
        {
            if (!tweenCases[i].IsCompleted) return false;
        }
        return true;
    }

    public void Complete()
    {
        for (var i = 0; i < tweenCases.Count; i++) tweenCases[i].Complete();
    }

    public void Kill()
    {
        for (var i = 0; i < tweenCases.Count; i++) tweenCases[i].Kill();
    }

    public TweenCaseCollection OnComplete(Action callback)
    {
        tweensCompleted += callback;
        return this;
    }

    private void OnTweenCaseComplete()
    {
        // A member is flagged completed before its callbacks run, so it counts here itself; one
        // killed before completing keeps the answer false.
        if (IsComplete()) tweensCompleted?.Invoke();
    }
}
