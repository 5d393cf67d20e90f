using System.Collections.Concurrent;

namespace LocalBridge;

/// <summary>
/// The bridge's worker thread: payments, redemptions, cloud work and the start-up run here one after the
/// other. A job that throws is logged and the thread goes on with the next.
/// </summary>
internal sealed class WorkQueue : IDisposable
{
    private readonly BlockingCollection<Action> queue = new();
    private readonly Thread thread;
    private readonly Action<string> log;
    private int inFlight;

    public WorkQueue(Action<string> log)
    {
        this.log = log;
        thread = new Thread(Run) { IsBackground = true, Name = "bridge worker" };
        thread.Start();
    }

    public bool IsWorkerThread => Thread.CurrentThread == thread;

    /// <summary>Whether nothing is queued or running.</summary>
    public bool IsIdle => Volatile.Read(ref inFlight) == 0;

    public void Post(Action job)
    {
        Interlocked.Increment(ref inFlight);
        try
        {
            queue.Add(job);
        }
        catch (InvalidOperationException)
        {
            Interlocked.Decrement(ref inFlight); // shut down
        }
    }

    /// <summary>Posts a job after a delay (real time), keeping its place behind whatever is queued then.</summary>
    public void PostAfter(TimeSpan delay, Action job)
    {
        Interlocked.Increment(ref inFlight);
        _ = Task.Delay(delay).ContinueWith(_ =>
        {
            Post(job);
            Interlocked.Decrement(ref inFlight);
        }, TaskScheduler.Default);
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        if (!IsWorkerThread) thread.Join(2000);
    }

    private void Run()
    {
        foreach (var job in queue.GetConsumingEnumerable())
        {
            try
            {
                job();
            }
            catch (Exception e)
            {
                log("A bridge job failed: " + e);
            }
            finally
            {
                Interlocked.Decrement(ref inFlight);
            }
        }
    }
}
