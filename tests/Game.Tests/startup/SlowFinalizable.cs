namespace Game.Tests.Startup;

/// <summary>An object whose finalizer keeps the finalizer thread busy a while, then counts itself finalized.</summary>
internal sealed class SlowFinalizable(int milliseconds)
{
    public static int Finalized;

    /// <summary>Makes one and drops it: the next collection hands it to the finalizer thread.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void Drop(int milliseconds) => _ = new SlowFinalizable(milliseconds);

    ~SlowFinalizable()
    {
        Thread.Sleep(milliseconds);
        Interlocked.Increment(ref Finalized);
    }
}
