using Corvel;
using Engine;
using Engine.Diagnostics;
using Engine.Storage;
using NorvikSDK;

namespace Brisko.NorvikSdk;

/// <summary>
/// Where the ledger and the cloud sync keep their preference entries and write their log lines: the engine the
/// SDK client is bound to, else the one the initializer lives in. Tests may point it at a world of their own.
/// </summary>
internal static class NorvikSdkStorage
{
    private static World? overrideWorld;

    public static World? World =>
        overrideWorld is { } w ? w : NorvikSdkKerno.Platform ?? Initializer.HostObject?.World;

    public static PreferenceStore? Prefs => World?.Prefs;

    public static Log? Log => World?.Log;

    /// <summary>The current wall-clock time in Unix seconds (UTC), read through the save store's one clock.</summary>
    public static long UnixNow => new DateTimeOffset(SaveClock.LocalNow.ToUniversalTime(), TimeSpan.Zero).ToUnixTimeSeconds();

    internal static void Use(World? world) => overrideWorld = world;
}
