using System.Numerics;

namespace Engine.Physics;

/// <summary>A box trigger. Rotation of the object is ignored: the box stays aligned with the world axes.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ForgetBounds();
        }
    }

    private Vector3 size = Vector3.One;

    public override Bounds WorldBounds
    {
        get
        {
            var scale = Vector3.Abs(Transform.LossyScale);
            var center = Transform.TransformPoint(Center);
            var half = Size * scale * 0.5f;
            return new Bounds(center - half, center + half);
        }
    }

    internal override bool Overlaps(Collider other) => other switch
    {
        BoxCollider => CachedBounds.Intersects(other.CachedBounds),
        SphereCollider s => s.OverlapsBox(CachedBounds),
        _ => false,
    };
}
