namespace Corvel;

/// <summary>
/// Tells the squad's detector that a target broke while it may still stand inside the detector. Obstacles raise
/// <see cref="RaiseDestroyed"/> together with their own destroyed event.
/// </summary>
public static class LevelTargetEvents
{
    public static event Action<ITargetable>? TargetDestroyed;

    public static void RaiseDestroyed(ITargetable target) => TargetDestroyed?.Invoke(target);

    public static void UnloadStatic() => TargetDestroyed = null;
}
