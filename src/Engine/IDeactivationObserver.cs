namespace Engine;

/// <summary>Told when an object it watches is deactivated by itself or destroyed (see <see cref="SceneObject.ObserveDeactivation"/>).</summary>
public interface IDeactivationObserver
{
    /// <param name="token">The number the observer gave when it began to watch the object.</param>
    void OnDeactivated(int token);
}
