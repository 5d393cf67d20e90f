namespace LocalBridge;

/// <summary>The bridge's store could not do what was asked; <see cref="ErrorCode"/> is what the bridge reports.</summary>
public sealed class BridgeStoreException(string errorCode, string message, Exception? inner = null) : Exception(message, inner)
{
    public string ErrorCode { get; } = errorCode;
}
