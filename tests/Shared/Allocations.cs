namespace Tests.Shared;

/// <summary>
/// What a piece of work allocates on the test's own thread, measured so that a busy machine cannot fail it by chance:
/// the work runs once to warm up, meeting every first-time path of the process, the thread and its objects, then
/// several rounds of it are measured and the least is taken. An allocation the work makes shows in every round; the
/// runtime's own one-off work on this thread (code it has recompiled taking over while a round runs, on a machine too
/// busy to finish that early) cannot land in all of them.
/// </summary>
internal static class Allocations
{
    public const int Rounds = 5;

    /// <summary>Runs <paramref name="work"/> once, then <paramref name="rounds"/> times measured: the least bytes a round allocated.</summary>
    public static long LeastOf(Action work, int rounds = Rounds)
    {
        work();
        var least = long.MaxValue;
        for (var round = 0; round < rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    /// <summary>
    /// For work that can run only once on what it is given (a first play, a first trigger): each run, the warm-up
    /// included, sets up afresh with <paramref name="arrange"/>, which is not measured and returns the work to measure.
    /// </summary>
    public static long LeastOfFresh(Func<Action> arrange, int rounds = Rounds)
    {
        arrange()();
        var least = long.MaxValue;
        for (var round = 0; round < rounds; round++)
        {
            var work = arrange();
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
