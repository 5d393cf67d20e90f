/*
 * Sphere shape for the trigger sweep: WorldBounds wraps the sphere in a cube, and the overlap
 * tests recover centre and radius from the cached copy of that cube, so they need CachedBounds
 * refreshed first.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A sphere trigger; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            // Without this, RefreshBounds would keep the old cube while the transform stays
            // unchanged.
            ForgetBounds();
        }
    }

    private float radius = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            // Absolute values let mirrored scales count: radius 0.5 under scale (-2, 1, 1) gives
            // 1.
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var r = new Vector3(WorldRadius);
            var c = WorldCenter;
            return new Bounds(c - r, c + r);
        }
    }

    internal bool OverlapsBox(in Bounds box)
    {
        var c = CachedBounds.Center;
        var r = (CachedBounds.Max.X - CachedBounds.Min.X) * 0.5f;
        // A centre inside the box clamps to itself, giving distance 0.
        return Vector3.DistanceSquared(box.ClosestPoint(c), c) <= r * r;
    }

    internal override bool Overlaps(Collider other)
    {
        if (other is SphereCollider s)
        {
            var a = CachedBounds.Center;
            var b = s.CachedBounds.Center;
            // Half the summed widths equals both radii added: widths 1 and 3 give 2, and centres
            // exactly 2 apart still touch.
            var r = (CachedBounds.Max.X - CachedBounds.Min.X + s.CachedBounds.Max.X - s.CachedBounds.Min.X) * 0.5f;
            return Vector3.DistanceSquared(a, b) <= r * r;
        }
        return other is BoxCollider && OverlapsBox(other.CachedBounds);
    }
}
