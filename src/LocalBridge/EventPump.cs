using System.Collections.Concurrent;
using Engine.Platform;

namespace LocalBridge;

/// <summary>
/// The bridge's event thread: delivers events to the newest attached listener one at a time, in the order
/// they were sent. A listener that throws is logged and the next event still goes out.
/// </summary>
internal sealed class EventPump : IDisposable
{
    private readonly BlockingCollection<(string Name, string Payload)> queue = new();
    private readonly Thread thread;
    private readonly Func<InteropProxy?> listener;
    private readonly BridgeFaults faults;
    private readonly Action<string> log;
    private readonly object?[] arguments = new object?[2];
    private int inFlight;

    public EventPump(Func<InteropProxy?> listener, BridgeFaults faults, Action<string> log)
    {
        this.listener = listener;
        this.faults = faults;
        this.log = log;
        thread = new Thread(Run) { IsBackground = true, Name = "bridge events" };
        thread.Start();
    }

    /// <summary>Queues an event; after shutdown it is dropped.</summary>
    public void Send(string name, string payload)
    {
        Interlocked.Increment(ref inFlight);
        try
        {
            if (!queue.TryAdd((name, payload))) Interlocked.Decrement(ref inFlight);
        }
        catch (InvalidOperationException)
        {
            Interlocked.Decrement(ref inFlight);
        }
    }

    /// <summary>Whether every event sent so far has been handed to the listener.</summary>
    public bool IsIdle => Volatile.Read(ref inFlight) == 0;

    public void Dispose()
    {
        queue.CompleteAdding();
        if (Thread.CurrentThread != thread) thread.Join(2000);
    }

    private void Run()
    {
        foreach (var (name, payload) in queue.GetConsumingEnumerable())
        {
            try
            {
                var delay = faults.EventDelayMs;
                if (delay > 0) Thread.Sleep(delay);
                // One argument array for every event: listeners read their arguments during the call.
                arguments[0] = name;
                arguments[1] = payload;
                listener()?.Invoke("onKernoEvent", arguments);
            }
            catch (Exception e)
            {
                log($"The listener failed on {name}: {e.Message}");
            }
            finally
            {
                arguments[0] = arguments[1] = null;
                Interlocked.Decrement(ref inFlight);
            }
        }
    }
}
