namespace Engine;

/// <summary>
/// The engine's one clock. The host feeds it the real length of each frame: measured in the window,
/// a fixed step in headless runs (so a 2-second wait is 120 frames and no wall time).
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the game logic sees; longer frames (a debugger stop, a dragged window) are clamped.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>At most this many physics steps run in one frame; time beyond that is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled frame delta; during a physics step this is the step's length, as game code expects.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime * timeScale : deltaTime;

    public float UnscaledDeltaTime => InFixedStep ? FixedDeltaTime : unscaledDeltaTime;

    /// <summary>Scaled seconds since start-up.</summary>
    public float Time { get; private set; }

    public float UnscaledTime { get; private set; }

    /// <summary>Real seconds since start-up, unaffected by clamping and time scale.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public float RealtimeSinceStartupF => (float)RealtimeSinceStartup;

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// Whether something waits on a system that runs outside the process in wall time (a platform service on
    /// its own threads). A headless host then runs its frames at the pace of the wall clock, so that time
    /// limits measured on this clock mean what they say; in the window frames take real time anyway.
    /// </summary>
    public bool WaitsOnOutside => Volatile.Read(ref outsideWaits) > 0 || Volatile.Read(ref outsideWork) is { } busy && busy();

    /// <summary>
    /// Waits while <paramref name="busy"/> answers true (the outside finishing work it was asked for); null ends
    /// the wait. Unlike a begun wait this one ends by itself, so a host pacing a frame can stop as soon as it has.
    /// </summary>
    public void WaitOnOutsideWork(Func<bool>? busy) => Volatile.Write(ref outsideWork, busy);

    /// <summary>
    /// Whether an answer from the outside waits for the next frame (set by the code the answers come through): a host
    /// keeping pace with the wall clock runs that frame at once, so an answer costs the wait a frame of the game's
    /// time, not what is left of a frame of the wall clock's. Null when answers cannot be seen.
    /// </summary>
    public Func<bool>? OutsideAnswerWaiting { get; set; }

    /// <summary>Begins a wait on the outside; each call is matched by one <see cref="EndOutsideWait"/>.</summary>
    public void BeginOutsideWait() => Interlocked.Increment(ref outsideWaits);

    public void EndOutsideWait()
    {
        if (Interlocked.Decrement(ref outsideWaits) < 0) Interlocked.Exchange(ref outsideWaits, 0);
    }

    private int outsideWaits;
    private Func<bool>? outsideWork;

    private float timeScale = 1f;
    private float deltaTime;
    private float unscaledDeltaTime;
    private float accumulator;

    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        RealtimeSinceStartup += realDelta;
        unscaledDeltaTime = (float)Math.Min(realDelta, MaximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        Time += deltaTime;
        UnscaledTime += unscaledDeltaTime;
        FrameCount++;
        accumulator += deltaTime;
    }

    /// <summary>How many physics steps this frame owes; consumes them from the accumulator.</summary>
    internal int TakeFixedSteps()
    {
        if (FixedDeltaTime <= 0f) return 0;
        var steps = 0;
        while (accumulator >= FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            accumulator -= FixedDeltaTime;
            steps++;
        }
        if (accumulator >= FixedDeltaTime) accumulator %= FixedDeltaTime;
        return steps;
    }
}
