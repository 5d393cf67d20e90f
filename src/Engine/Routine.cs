namespace Engine;

/// <summary>A routine that resumes on later frames. Yield <c>null</c> for the next frame, or a <see cref="Wait"/>.</summary>
public sealed class Routine
{
    internal Routine(Component? owner, SceneObject? host, IEnumerator<object?> body)
    {
        Owner = owner;
        Host = host;
        Body = body;
    }

    internal Component? Owner { get; }

    internal SceneObject? Host { get; }

    internal IEnumerator<object?> Body { get; set; }

    internal Stack<IEnumerator<object?>>? Nested { get; set; }

    internal Wait? Waiting { get; set; }

    /// <summary>The frame in which the routine started; it first resumes in a later frame.</summary>
    internal long StartFrame { get; set; }

    /// <summary>True while the runner holds the routine in its lists (a stopped one until its next tick).</summary>
    internal bool Queued { get; set; }

    internal Routine? WaitingFor { get; set; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>What a routine can wait on besides the next frame.</summary>
public abstract class Wait
{
    /// <summary>Waits the given seconds of scaled time.</summary>
    public static Wait Seconds(float seconds) => new TimeWait(seconds, unscaled: false);

    /// <summary>Waits the given seconds of unscaled time.</summary>
    public static Wait UnscaledSeconds(float seconds) => new TimeWait(seconds, unscaled: true);

    /// <summary>Waits until the condition holds (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, expected: true);

    public static Wait While(Func<bool> condition) => new ConditionWait(condition, expected: false);

    internal abstract void Begin(Clock clock);

    internal abstract bool IsOver(Clock clock);

    private sealed class TimeWait(float seconds, bool unscaled) : Wait
    {
        private double end;

        internal override void Begin(Clock clock) => end = (unscaled ? clock.UnscaledTime : clock.Time) + seconds;

        internal override bool IsOver(Clock clock) => (unscaled ? clock.UnscaledTime : clock.Time) >= end;
    }

    private sealed class ConditionWait(Func<bool> condition, bool expected) : Wait
    {
        internal override void Begin(Clock clock) { }

        internal override bool IsOver(Clock clock) => condition() == expected;
    }
}
