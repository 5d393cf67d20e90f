using Engine.Diagnostics;
using Engine.Platform;

namespace LocalBridge;

/// <summary>How the process runs its bridge: where the store is, which device this is, and who signs in.</summary>
public sealed class BridgeSettings
{
    /// <summary>The store file; two data directories may share one (two devices, one account).</summary>
    public required string StorePath { get; init; }

    /// <summary>Where this device keeps its id (the data directory).</summary>
    public required string DeviceDirectory { get; init; }

    /// <summary>Sign in as this account (made when missing) and accept the current documents, without screens.</summary>
    public string? Account { get; init; }

    /// <summary>The bridge's clock (server time). Tests move it to make orders old.</summary>
    public Func<DateTimeOffset> Clock { get; init; } = static () => DateTimeOffset.UtcNow;

    /// <summary>Where the built-in screens are drawn; null when there is none.</summary>
    public PlatformOverlay? Overlay { get; init; }

    public Log? Log { get; init; }
}
