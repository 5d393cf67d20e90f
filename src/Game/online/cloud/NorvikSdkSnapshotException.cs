namespace Brisko.NorvikSdk;

/// <summary>A snapshot that cannot be built, migrated or applied; the provider logs it and passes it to the SDK client.</summary>
public sealed class NorvikSdkSnapshotException : Exception
{
    public NorvikSdkSnapshotException()
    {
    }

    public NorvikSdkSnapshotException(string message)
        : base(message)
    {
    }

    public NorvikSdkSnapshotException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
