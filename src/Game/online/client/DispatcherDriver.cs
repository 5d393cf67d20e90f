using Engine;

namespace NorvikSDK;

/// <summary>Drains the main-thread dispatcher once per frame, on the persistent object "NorvikSdkDispatcher".</summary>
public sealed class DispatcherDriver : Component, IUpdatable
{
    public const string OBJECT_NAME = "NorvikSdkDispatcher";

    public void Update() => KernoMainThreadDispatcher.Drain(World.Log);
}
