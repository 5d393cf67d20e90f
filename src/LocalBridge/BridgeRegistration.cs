using Engine;

namespace LocalBridge;

/// <summary>Puts the bridge into a world's interop registry: one service for the process, a new facade per creation.</summary>
public static class BridgeRegistration
{
    public const string StoreFileName = "bridge.db";

    /// <summary>
    /// Registers the bridge class in <paramref name="world"/>. The store is <paramref name="storePath"/>, or
    /// "bridge.db" in the world's data directory. The caller owns the returned service and disposes it at exit.
    /// </summary>
    public static BridgeService Register(World world, string? storePath = null, string? account = null, Func<DateTimeOffset>? clock = null)
    {
        var service = new BridgeService(new BridgeSettings
        {
            StorePath = storePath ?? Path.Combine(world.DataDirectory, StoreFileName),
            DeviceDirectory = world.DataDirectory,
            Account = account,
            Overlay = world.Overlay,
            Log = world.Log,
            Clock = clock ?? (static () => DateTimeOffset.UtcNow),
        });
        Register(world, service);
        return service;
    }

    public static void Register(World world, BridgeService service) =>
        world.Interop.Register(NorvikSdkKernoBridge.ClassName, _ => service.CreateFacade());
}
