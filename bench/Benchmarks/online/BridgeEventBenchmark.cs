using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Platform;
using Engine.Scenes;
using NorvikSDK;

namespace Benchmarks.Online;

/// <summary>
/// The cost of one bridge event on its way to the game: the listener's hand-off (on the bridge's side), the
/// drain and the delivery to a subscriber (on the main thread). <see cref="DeliverOnMainThread"/> measures the
/// main thread's share alone, events queued beforehand.
/// </summary>
[MemoryDiagnoser]
public class BridgeEventBenchmark
{
    private const int EVENTS = 1000;

    private World world = null!;
    private InteropProxy listener = null!;
    private DispatcherDriver driver = null!;
    private int delivered;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "bridge-event-bench") });
        world.Scenes.Add(new SceneDefinition("Game", _ => { }));
        world.Scenes.LoadImmediately(0);
        var bridge = new ListenerCatcher();
        world.Interop.Register(NorvikSdkKerno.BridgeClass, _ => bridge);
        NorvikSdkKerno.UsePlatform(world);
        NorvikSdkKerno.Initialize("{}");
        NorvikSdkKerno.OnEvent += (_, _) => delivered++;
        listener = bridge.Listener!;
        driver = world.Scenes.Persistent.Roots[0].GetComponent<DispatcherDriver>()!;
    }

    [Benchmark(OperationsPerInvoke = EVENTS)]
    public int HandOffAndDeliver()
    {
        for (var i = 0; i < EVENTS; i++) listener.Invoke("onKernoEvent", ["PurchaseFinished", "{}"]);
        driver.Update();
        return delivered;
    }

    [IterationSetup(Target = nameof(DeliverOnMainThread))]
    public void QueueEvents()
    {
        for (var i = 0; i < EVENTS; i++) listener.Invoke("onKernoEvent", ["PurchaseFinished", "{}"]);
    }

    [Benchmark(OperationsPerInvoke = EVENTS)]
    public int DeliverOnMainThread()
    {
        driver.Update();
        return delivered;
    }

    private sealed class ListenerCatcher : IInteropObject
    {
        public InteropProxy? Listener;

        public object? Call(string method, params object?[] args)
        {
            if (method == "attachKerno") Listener = (InteropProxy)args[0]!;
            return null;
        }
    }
}
