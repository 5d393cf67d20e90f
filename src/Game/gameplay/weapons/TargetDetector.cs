using Engine;
using Engine.Physics;

namespace Corvel;

/// <summary>
/// A box in front of the squad that keeps the targets inside it, raising one event when the first arrives
/// and another when the last one leaves or is destroyed.
/// </summary>
public sealed class TargetDetector : Component, ITriggerReceiver
{
    private readonly List<ITargetable> detectedTargets = new();
    private Action<ITargetable>? obstacleDestroyedHandler;

    public BoxCollider? boxCollider;

    public event Action? OnFirstTargetDetected;

    public event Action? OnNoMoreTargetsDetected;

    public bool HasDetectedTargets => detectedTargets.Count > 0;

    public IReadOnlyList<ITargetable> DetectedTargets => detectedTargets;

    public void Init()
    {
        boxCollider ??= GetComponent<BoxCollider>();
        if (boxCollider is not null) boxCollider.Enabled = true;
        obstacleDestroyedHandler ??= OnObstacleDestroyed;
        // Removing first keeps a repeated Init from subscribing twice; calling Init again also
        // restores the subscription after LevelTargetEvents.UnloadStatic.
        LevelTargetEvents.TargetDestroyed -= obstacleDestroyedHandler;
        LevelTargetEvents.TargetDestroyed += obstacleDestroyedHandler;
    }

    /// <summary>Makes room for <paramref name="count"/> targets at once, so that detecting them in play allocates nothing.</summary>
    public void Reserve(int count) => detectedTargets.EnsureCapacity(count);

    public void OnTriggerEnter(Collider other)
    {
        var target = other.SceneObject.GetComponentInParent<ITargetable>();
        // A target with several colliders is listed once, and the first of them to leave removes
        // it.
        if (target is null || detectedTargets.Contains(target)) return;
        detectedTargets.Add(target);
        if (detectedTargets.Count == 1) OnFirstTargetDetected?.Invoke();
    }

    public void OnTriggerExit(Collider other)
    {
        var target = other.SceneObject.GetComponentInParent<ITargetable>();
        if (target is not null) RemoveTarget(target);
    }

    private void OnObstacleDestroyed(ITargetable obstacle) => RemoveTarget(obstacle);

    public void RemoveTarget(ITargetable target)
    {
        // An unknown target returns early, so the empty event is not raised twice when destruction
        // and exit both report it.
        if (!detectedTargets.Remove(target)) return;
        if (detectedTargets.Count == 0) OnNoMoreTargetsDetected?.Invoke();
    }

    public void Clear()
    {
        // Empties the list silently and drops the subscribers, which must subscribe again
        // afterwards.
        detectedTargets.Clear();
        OnFirstTargetDetected = null;
        OnNoMoreTargetsDetected = null;
    }

    protected override void OnDestroyed()
    {
        if (obstacleDestroyedHandler is not null) LevelTargetEvents.TargetDestroyed -= obstacleDestroyedHandler;
    }
}
