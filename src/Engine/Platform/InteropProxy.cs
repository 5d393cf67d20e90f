namespace Engine.Platform;

/// <summary>
/// An interface of the platform side implemented by us (the desktop's stand-in for a Java interface proxy).
/// The platform side calls <see cref="Invoke"/> from its own threads, never from the main thread unless it
/// happens to run there; an implementation must be safe to call concurrently with the frame.
/// </summary>
public abstract class InteropProxy
{
    protected InteropProxy(string interfaceName) => InterfaceName = interfaceName;

    /// <summary>The platform interface's full name, such as "…Bridge$KernoEventListener".</summary>
    public string InterfaceName { get; }

    /// <summary>Calls a method of the interface by name; answers its result, or null for none.</summary>
    public abstract object? Invoke(string method, object?[] args);
}
