namespace Corvel;

/// <summary>Helpers for cases and collections that may be missing or already finished.</summary>
public static class TweenExtensions
{
    /// <summary>Kills a present, active case; answers whether it did.</summary>
    public static bool KillActive(this TweenCase? tween)
    {
        if (tween is null || !tween.IsActive) return false;
        tween.Kill();
        return true;
    }

    public static bool ExistsAndActive(this TweenCase? tween) => tween is not null && tween.IsActive;

    /// <summary>Whether <paramref name="tween"/> can be played again with <see cref="TweenCase.Restart"/>: it exists and is off its scheduler.</summary>
    public static bool IsReplayable([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this TweenCase? tween) => tween is { ActiveID: < 0 };

    /// <summary>Completes a present case that has not completed yet; answers whether it did.</summary>
    public static bool CompleteActive(this TweenCase? tween)
    {
        if (tween is null || tween.IsCompleted) return false;
        tween.Complete();
        return true;
    }

    /// <summary>Kills a present collection that is not complete; answers whether it did.</summary>
    public static bool KillActive(this TweenCaseCollection? collection)
    {
        if (collection is null || collection.IsComplete()) return false;
        collection.Kill();
        return true;
    }
}
