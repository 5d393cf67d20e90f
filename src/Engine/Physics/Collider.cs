using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A trigger volume on its object's layer. Contacts are found once per physics step; enter and exit go to
/// every <see cref="ITriggerReceiver"/> on both objects. Disabling the collider, or deactivating or destroying
/// its object, ends its contacts at once with an exit on both sides.
/// </summary>
public abstract class Collider : Component
{
    internal int PhysicsIndex = -1;
    internal Bounds CachedBounds;
    // Bookkeeping of the physics world: a stable id (0 until the collider first joins), whether the collider is
    // in the sweep order, and its contacts as a list of nodes in the world's contact store.
    internal int ContactId;
    internal bool InSweepOrder;
    internal int FirstContact = -1;
    internal int LastContact = -1;
    internal int TouchingCount;

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ForgetBounds();
        }
    }

    private Vector3 center;

    // The transform's change count when CachedBounds was worked out; -1 when the shape changed since.
    private int boundsChangeCount = -1;

    /// <summary>The shape changed: the next step works the bounds out again.</summary>
    private protected void ForgetBounds() => boundsChangeCount = -1;

    /// <summary>
    /// Works <see cref="CachedBounds"/> out again unless neither the shape nor the transform (or one above it) changed
    /// since the last time: the bounds are a function of those alone.
    /// </summary>
    internal void RefreshBounds()
    {
        var t = Transform;
        if (boundsChangeCount == t.ChangeCount) return;
        CachedBounds = WorldBounds;
        // Working the bounds out leaves the transform up to date, so any later change moves its count on.
        boundsChangeCount = t.ChangeCount;
    }

    /// <summary>The world-space box that contains the volume.</summary>
    public abstract Bounds WorldBounds { get; }

    internal abstract bool Overlaps(Collider other);
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public bool Intersects(in Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);
}
