using Engine;

namespace NorvikSDK;

/// <summary>
/// The one place where work crosses from the bridge's threads to the main thread: a non-blocking hand-off for
/// events, and a blocking hand-off with a time-out for the snapshot calls. <see cref="DispatcherDriver"/>
/// drains the queue once per frame.
/// </summary>
public static class KernoMainThreadDispatcher
{
    public const int MainThreadDispatchTimeoutMs = 10000;

    private static readonly Queue<Action> Queue = new();
    private static readonly object Lock = new();
    private static int _mainThreadId = -1;
    private static DispatcherDriver? _driver;

    /// <summary>Whether the calling thread is the one bound as the main thread.</summary>
    public static bool IsMainThread => Volatile.Read(ref _mainThreadId) == Environment.CurrentManagedThreadId;

    /// <summary>Work waiting for the next drain.</summary>
    public static int PendingCount
    {
        get
        {
            lock (Lock) return Queue.Count;
        }
    }

    /// <summary>Binds the dispatcher to the calling thread and makes sure the driver exists; false from a second thread.</summary>
    public static bool InitializeOnMainThread()
    {
        var id = Environment.CurrentManagedThreadId;
        if (_mainThreadId != -1 && _mainThreadId != id) return false;
        Volatile.Write(ref _mainThreadId, id);
        if (DriverIsLive()) return true;
        var world = NorvikSdkKerno.Platform;
        if (world is null) return false;
        var driver = FindDriver(world);
        if (driver is null)
        {
            var host = new SceneObject(world, DispatcherDriver.OBJECT_NAME);
            host.DontDestroyOnLoad();
            driver = host.AddComponent<DispatcherDriver>();
        }
        _driver = driver;
        return true;
    }

    public static void EnsureExists()
    {
        if (!InitializeOnMainThread()) NorvikSdkKerno.Platform?.Log.Error("[NorvikSDK] dispatcher initialization requires Kerno main thread.");
    }

    /// <summary>Queues work for the main thread without waiting; it never runs inline, even on the main thread.</summary>
    public static void Enqueue(Action? action)
    {
        if (action is null) return;
        if (!IsBound())
        {
            Console.Error.WriteLine("[NorvikSDK] dispatcher is not initialized; initialize NorvikSdkKerno on Kerno main thread before callbacks.");
            return;
        }
        lock (Lock) Queue.Enqueue(action);
    }

    /// <summary>
    /// Runs work on the main thread and waits for it at most <paramref name="timeoutMilliseconds"/>. False when the
    /// wait timed out: the queued work is then skipped when the drain reaches it. On the main thread the work runs at once.
    /// </summary>
    public static bool TryEnqueueBlocking(Action? action, int timeoutMilliseconds)
    {
        if (action is null) return true;
        if (IsMainThread)
        {
            action();
            return true;
        }
        if (!IsBound()) throw new InvalidOperationException("NorvikSDK dispatcher is not initialized on Kerno main thread.");

        using var waiter = new Waiter(action);
        lock (Lock) Queue.Enqueue(waiter.Run);
        if (!waiter.Done.Wait(timeoutMilliseconds))
        {
            Interlocked.Exchange(ref waiter.Canceled, 1);
            NorvikSdkKerno.Platform?.Log.Warning(
                "[NorvikSDK] main-thread dispatch timed out after " + timeoutMilliseconds +
                "ms (the engine main loop is probably paused); the queued work is discarded on resume");
            return false;
        }
        if (waiter.DispatchError is { } error) throw new InvalidOperationException("Kerno main-thread dispatch failed.", error);
        return true;
    }

    public static void EnqueueBlocking(Action? action) => TryEnqueueBlocking(action, MainThreadDispatchTimeoutMs);

    /// <summary>Runs everything queued, including work queued meanwhile, so one call empties the queue.</summary>
    internal static void Drain(Engine.Diagnostics.Log log)
    {
        while (true)
        {
            Action work;
            lock (Lock)
            {
                if (Queue.Count == 0) return;
                work = Queue.Dequeue();
            }
            try
            {
                work();
            }
            catch (Exception e)
            {
                log.Error("[NorvikSDK] dispatch error: " + e.Message);
            }
        }
    }

    /// <summary>Forgets the bound thread, the driver and the queue: a new process, as far as the dispatcher can tell.</summary>
    internal static void ResetProcessState()
    {
        lock (Lock) Queue.Clear();
        Volatile.Write(ref _mainThreadId, -1);
        _driver = null;
    }

    private static bool IsBound() => Volatile.Read(ref _mainThreadId) != -1 && DriverIsLive();

    private static bool DriverIsLive()
    {
        var driver = Volatile.Read(ref _driver);
        return driver is not null && !driver.IsDestroyed && driver.World == NorvikSdkKerno.Platform;
    }

    private static DispatcherDriver? FindDriver(World world)
    {
        var found = Find(world.Scenes.Persistent.Roots);
        return found ?? Find(world.Scenes.Active.Roots);

        static DispatcherDriver? Find(IReadOnlyList<SceneObject> roots)
        {
            for (var i = 0; i < roots.Count; i++)
            {
                if (roots[i].IsDestroyed) continue;
                var driver = roots[i].GetComponentInChildren<DispatcherDriver>(includeInactive: true);
                if (driver is not null && !driver.IsDestroyed) return driver;
            }
            return null;
        }
    }

    /// <summary>One blocking hand-off, shared by the waiting thread and the main thread.</summary>
    private sealed class Waiter(Action action) : IDisposable
    {
        public int Canceled;
        public readonly ManualResetEventSlim Done = new(false);
        public Exception? DispatchError;
        private int disposed;

        public void Run()
        {
            try
            {
                if (Interlocked.CompareExchange(ref Canceled, 0, 0) != 0) return;
                action();
            }
            catch (Exception e)
            {
                DispatchError = e;
            }
            finally
            {
                // The waiting side may have given up and disposed the event already.
                if (Volatile.Read(ref disposed) == 0)
                {
                    try { Done.Set(); }
                    catch (ObjectDisposedException) { }
                }
            }
        }

        public void Dispose()
        {
            // Only a finished wait disposes the event at once; a timed-out one leaves it to the collector,
            // since its wrapper can still run on the main thread.
            if (Done.IsSet)
            {
                Volatile.Write(ref disposed, 1);
                Done.Dispose();
            }
        }
    }
}
