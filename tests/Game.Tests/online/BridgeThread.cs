using System.Runtime.ExceptionServices;

namespace Game.Tests.Online;

/// <summary>A call made on a thread of its own, as the bridge makes them, while the test thread runs frames.</summary>
internal sealed class BridgeThread<T>
{
    private readonly Thread thread;
    private T? result;
    private Exception? error;

    private BridgeThread(Func<T> call)
    {
        thread = new Thread(() =>
        {
            try { result = call(); }
            catch (Exception e) { error = e; }
        }) { IsBackground = true };
        thread.Start();
    }

    public bool IsCompleted => !thread.IsAlive;

    public static BridgeThread<T> Start(Func<T> call) => new(call);

    /// <summary>Runs the call on another thread and waits for it.</summary>
    public static T Run(Func<T> call) => Start(call).Result;

    public T Result
    {
        get
        {
            thread.Join();
            if (error is not null) ExceptionDispatchInfo.Capture(error).Throw();
            return result!;
        }
    }
}

internal static class BridgeThread
{
    public static void Run(Action call) => BridgeThread<bool>.Run(() => { call(); return true; });
}
