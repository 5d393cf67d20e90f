using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. The world is left-handed:
/// X right, Y up, Z forward along the road. World values are cached and recomputed when a local value
/// of this transform or of an ancestor changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// While this is true, every descendant must be dirty too, because MarkDirty stops at a
    /// transform that is already dirty.
    /// </summary>
    private bool dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// Counts the times the world pose went stale (a local value of this transform or of an ancestor changed, or the
    /// parent did): a cache of anything worked out from the world pose holds while the count stays the same.
    /// </summary>
    internal int ChangeCount { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Writing what the transform holds already changes nothing (bit for bit), so nothing goes stale.
            if (Bits.Same(value, localPosition)) return;
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (Bits.Same(normalized, localRotation)) return;
            localRotation = normalized;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (Bits.Same(value, localScale)) return;
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// No angles are stored: each read converts the quaternion, so the result may be a different
    /// but equivalent triple from the one set.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathf.ToEuler(localRotation);
        set => LocalRotation = Mathf.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set
        {
            if (Parent is null) LocalPosition = value;
            else LocalPosition = Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        // The product applies its right operand first, so world = parent × local, and the inverse
        // of the parent's rotation goes on the left.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathf.ToEuler(Rotation);
        set => Rotation = Mathf.Euler(value);
    }

    /// <summary>The product of the scales down the hierarchy (ignores skew from rotated parents).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix: a local point p maps to p × LocalToWorld.</summary>
    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return localToWorld; }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>
    /// Uses the rotation alone, so position and scale leave the direction's length unchanged.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so parenting a transform to itself throws too,
        // before any link has changed.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
        }

        // Read before the links change, since these getters resolve through the current Parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        // Added as the last sibling, which the UI hit test tries first.
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            if (parent is not null)
            {
                var ps = parent.LossyScale;
                // World scale 6 under a parent of scale 2 gives a local scale of 3.
                LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
            else
            {
                LocalScale = scale;
            }
        }
        // With worldPositionStays false no setter has run, so this is what invalidates the caches
        // filled by the reads above.
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>
    /// Searches direct children only and returns the first match in sibling order.
    /// </summary>
    public Transform? Find(string name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.Name == name) return children[i];
        }
        return null;
    }

    /// <summary>
    /// The walk begins at this transform, so it counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (p == ancestor) return true;
        }
        return false;
    }

    internal void SetParentForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// A zero parent scale can't be divided out, so the world scale is kept as the local one.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    // A clean transform has clean ancestors (refreshing one refreshes its parent first), so a transform that is dirty
    // already has a dirty subtree and the walk stops there.
    private void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        ChangeCount++;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        // Scale × rotation × translation, written out: the rows of the rotation scaled, the translation as the last row.
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        local.M11 *= localScale.X;
        local.M12 *= localScale.X;
        local.M13 *= localScale.X;
        local.M21 *= localScale.Y;
        local.M22 *= localScale.Y;
        local.M23 *= localScale.Y;
        local.M31 *= localScale.Z;
        local.M32 *= localScale.Z;
        local.M33 *= localScale.Z;
        local.M41 = localPosition.X;
        local.M42 = localPosition.Y;
        local.M43 = localPosition.Z;
        if (Parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            var parent = Parent;
            parent.Refresh();
            localToWorld = local * parent.localToWorld;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
        }
        dirty = false;
    }
}
