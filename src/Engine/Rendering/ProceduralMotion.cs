using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Poses the named child parts of its object from the state of an <see cref="Animator"/> (its own, or the
/// nearest one above it) and the motions of a shared <see cref="MotionSet"/>: run swings, recoils, falls,
/// held poses, spins. It runs in the animator's late phase, right after that frame's triggers fire, and
/// writes only the channels (rotation, position) that some motion drives, relative to the rest pose
/// captured when the set is bound. A part's origin is its pivot: a body whose origin is at its feet falls
/// about its feet. The object's own transform is placed and turned by the game, so a motion of the object
/// itself (the part named "") is laid over whatever pose the game gave it rather than over a rest pose.
/// </summary>
public sealed class ProceduralMotion : Component
{
    private MotionSet? motions;
    private MotionSet? boundSet;
    private Animator? animator;

    private PartState[] parts = [];
    private readonly List<Transform> partBuffer = new();

    private Bound[] oscillations = [];
    private Bound[] spins = [];
    private Bound[] triggers = [];
    private Bound[] poses = [];
    private readonly Dictionary<string, (int Part, PartOffset Offset)[]> poseClips = new(StringComparer.Ordinal);

    /// <summary>The motions to play; assigning rebinds the parts on the next evaluation.</summary>
    public MotionSet? Motions
    {
        get => motions;
        set
        {
            if (motions == value) return;
            if (boundSet is not null) ResetToRest();
            motions = value;
        }
    }

    /// <summary>The animator whose state drives the motions; found on this object or above it when not set.</summary>
    public Animator? Animator
    {
        get => animator;
        set
        {
            if (animator == value) return;
            animator?.Unbind(this);
            animator = value;
            if (IsActiveAndEnabled) animator?.Bind(this);
        }
    }

    /// <summary>
    /// Binds the motions to the parts now rather than at the first evaluation, taking their current pose as
    /// the rest pose, so that an object made ahead of play allocates nothing in its first frame there.
    /// </summary>
    public void Prepare()
    {
        if (boundSet != motions) Bind();
    }

    /// <summary>Takes the parts' current local pose as their rest pose.</summary>
    public void CaptureRestPose()
    {
        for (var i = 0; i < parts.Length; i++)
        {
            ref var p = ref parts[i];
            p.RestPosition = p.Transform.LocalPosition;
            p.RestRotation = p.Transform.LocalRotation;
            p.AppliedRotation = Quaternion.Identity;
            p.AppliedPosition = Vector3.Zero;
            p.WrittenRotation = p.RestRotation;
            p.WrittenPosition = p.RestPosition;
            p.Posed = false;
        }
    }

    // Writes a part's pose: the rest pose with the motion's offset; for the object's own transform, the pose the
    // game last gave it with the new offset on. While the transform still holds what was written last, the
    // game's pose is that with the previous offset taken off; once the game has written its own pose over it,
    // that pose is the base.
    private static void Pose(ref PartState p, Quaternion rotation, Vector3 position)
    {
        if (p.IsOwn)
        {
            var t = p.Transform;
            if (p.DrivesRotation)
            {
                var current = t.LocalRotation;
                var game = current == p.WrittenRotation ? current * Quaternion.Inverse(p.AppliedRotation) : current;
                t.LocalRotation = game * rotation;
                p.WrittenRotation = t.LocalRotation; // as the transform keeps it
                p.AppliedRotation = rotation;
            }
            if (p.DrivesPosition)
            {
                var current = t.LocalPosition;
                var game = current == p.WrittenPosition ? current - p.AppliedPosition : current;
                t.LocalPosition = game + position;
                p.WrittenPosition = t.LocalPosition;
                p.AppliedPosition = position;
            }
            return;
        }
        // A part given the same offset as last time, whose transform still holds what was written then, would be given
        // the same pose again: the write is left out.
        var part = p.Transform;
        if (p.DrivesRotation && !(p.Posed && Bits.Same(rotation, p.PosedRotation) && Bits.Same(part.LocalRotation, p.WrittenRotation)))
        {
            part.LocalRotation = p.RestRotation * rotation;
            p.WrittenRotation = part.LocalRotation;
        }
        if (p.DrivesPosition && !(p.Posed && Bits.Same(position, p.PosedPosition) && Bits.Same(part.LocalPosition, p.WrittenPosition)))
        {
            part.LocalPosition = p.RestPosition + position;
            p.WrittenPosition = part.LocalPosition;
        }
        p.PosedRotation = rotation;
        p.PosedPosition = position;
        p.Posed = true;
    }

    /// <summary>Puts every driven part back in its rest pose and forgets running motions.</summary>
    public void ResetToRest()
    {
        for (var i = 0; i < parts.Length; i++)
        {
            ref var p = ref parts[i];
            if (p.Transform.SceneObject.IsDestroyed) continue;
            Pose(ref p, Quaternion.Identity, Vector3.Zero);
        }
        ClearState(oscillations);
        ClearState(spins);
        ClearState(triggers);
        ClearState(poses);
    }

    protected override void OnEnabled()
    {
        animator ??= GetComponentInParentOf(SceneObject);
        animator?.Bind(this);
    }

    protected override void OnDisabled() => animator?.Unbind(this);

    internal void OnTrigger(int id, float time)
    {
        if (boundSet != motions) Bind();
        for (var i = 0; i < triggers.Length; i++)
        {
            if (triggers[i].Hash == id) triggers[i].Time = time;
        }
    }

    internal void Evaluate(Animator source)
    {
        if (boundSet != motions) Bind();
        if (boundSet is null) return;
        var dt = source.DeltaTime;

        for (var i = 0; i < parts.Length; i++)
        {
            parts[i].Rotation = Quaternion.Identity;
            parts[i].Position = Vector3.Zero;
        }

        var set = boundSet;
        for (var i = 0; i < oscillations.Length; i++)
        {
            ref var b = ref oscillations[i];
            var m = set.Oscillations[i];
            var value = ParameterValue(source, b.Hash, 1f);
            var on = value > m.Threshold;
            b.Weight = Approach(b.Weight, on ? 1f : 0f, dt, m.BlendTime);
            var speed = m.SpeedParameter is null ? 1f : source.GetFloat(b.SpeedHash);
            b.Time += dt * m.Frequency * speed;
            if (b.Part < 0 || b.Weight <= 0f) continue;
            var scale = m.ScaleByParameter ? Math.Clamp(value, 0f, m.MaxScale) : 1f;
            var s = MathF.Sin((b.Time + m.Phase) * MathF.Tau);
            if (m.Wave == MotionWave.Bounce) s = MathF.Abs(s);
            Apply(b.Part, m.Rotation, m.Position, s * scale * b.Weight * source.GetLayerWeight(m.Layer));
        }

        for (var i = 0; i < spins.Length; i++)
        {
            ref var b = ref spins[i];
            var m = set.Spins[i];
            var speed = m.Parameter is null ? 1f : source.GetFloat(b.Hash);
            b.Time += dt * m.DegreesPerSecond * speed * source.GetLayerWeight(m.Layer);
            b.Time %= 360f;
            if (b.Part < 0 || m.Axis.LengthSquared() < 1e-12f) continue;
            ref var p = ref parts[b.Part];
            p.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(m.Axis), b.Time * Mathf.Deg2Rad);
        }

        for (var i = 0; i < poses.Length; i++)
        {
            ref var b = ref poses[i];
            var m = set.Poses[i];
            var on = m.Parameter is null || ParameterValue(source, b.Hash, 1f) > m.Threshold;
            b.Weight = Approach(b.Weight, on ? 1f : 0f, dt, m.BlendTime);
            if (b.Weight <= 0f) continue;
            if (!poseClips.TryGetValue(source.ResolveClip(m.Clip), out var clip)) continue;
            var w = b.Weight * source.GetLayerWeight(m.Layer);
            for (var k = 0; k < clip.Length; k++)
            {
                if (clip[k].Part >= 0) Apply(clip[k].Part, clip[k].Offset.Rotation, clip[k].Offset.Position, w);
            }
        }

        for (var i = 0; i < triggers.Length; i++)
        {
            ref var b = ref triggers[i];
            if (b.Time < 0f || b.Part < 0) continue;
            var m = set.Triggers[i];
            var elapsed = source.Time - b.Time;
            float value;
            if (elapsed >= m.Duration || m.Duration <= 0f)
            {
                if (!m.Hold)
                {
                    b.Time = -1f;
                    continue;
                }
                value = m.Curve.Evaluate(1f);
            }
            else
            {
                value = m.Curve.Evaluate(elapsed / m.Duration);
                if (m.ShakeFrequency > 0f) value *= MathF.Sin(elapsed * m.ShakeFrequency * MathF.Tau);
            }
            Apply(b.Part, m.Rotation, m.Position, value * source.GetLayerWeight(m.Layer));
        }

        for (var i = 0; i < parts.Length; i++)
        {
            ref var p = ref parts[i];
            if (p.Transform.SceneObject.IsDestroyed) continue;
            Pose(ref p, p.Rotation, p.Position);
        }
    }

    private void Apply(int part, Vector3 rotation, Vector3 position, float k)
    {
        ref var p = ref parts[part];
        if (rotation != Vector3.Zero) p.Rotation *= Mathf.Euler(rotation * k);
        p.Position += position * k;
    }

    private static float ParameterValue(Animator a, int hash, float whenNone) => a.ValueOf(hash, whenNone);

    private static float Approach(float current, float goal, float dt, float blendTime) =>
        blendTime <= 0f ? goal : Mathf.MoveTowards(current, goal, dt / blendTime);

    private static void ClearState(Bound[] bound)
    {
        for (var i = 0; i < bound.Length; i++)
        {
            bound[i].Weight = 0f;
            bound[i].Time = bound[i].IsTrigger ? -1f : 0f;
        }
    }

    private static Animator? GetComponentInParentOf(SceneObject o) => o.GetComponentInParent<Animator>();

    private void Bind()
    {
        // Leave the previous parts at rest before taking the new set.
        for (var i = 0; i < parts.Length; i++)
        {
            ref var p = ref parts[i];
            if (p.Transform.SceneObject.IsDestroyed) continue;
            Pose(ref p, Quaternion.Identity, Vector3.Zero);
        }
        boundSet = motions;
        partBuffer.Clear();
        poseClips.Clear();
        var set = motions;
        if (set is null)
        {
            parts = [];
            oscillations = spins = triggers = poses = [];
            return;
        }
        var driveRot = new List<bool>();
        var drivePos = new List<bool>();

        oscillations = new Bound[set.Oscillations.Count];
        for (var i = 0; i < oscillations.Length; i++)
        {
            var m = set.Oscillations[i];
            oscillations[i] = new Bound(PartIndex(m.Part, m.Rotation != Vector3.Zero, m.Position != Vector3.Zero, driveRot, drivePos), Hash(m.Parameter), Hash(m.SpeedParameter), false);
        }
        spins = new Bound[set.Spins.Count];
        for (var i = 0; i < spins.Length; i++)
        {
            var m = set.Spins[i];
            spins[i] = new Bound(PartIndex(m.Part, true, false, driveRot, drivePos), Hash(m.Parameter), 0, false);
        }
        triggers = new Bound[set.Triggers.Count];
        for (var i = 0; i < triggers.Length; i++)
        {
            var m = set.Triggers[i];
            triggers[i] = new Bound(PartIndex(m.Part, m.Rotation != Vector3.Zero, m.Position != Vector3.Zero, driveRot, drivePos), Hash(m.Trigger), 0, true) { Time = -1f };
        }
        poses = new Bound[set.Poses.Count];
        for (var i = 0; i < poses.Length; i++)
        {
            poses[i] = new Bound(-1, Hash(set.Poses[i].Parameter), 0, false);
        }
        foreach (var (name, offsets) in set.PoseClips)
        {
            var bound = new (int, PartOffset)[offsets.Length];
            for (var k = 0; k < offsets.Length; k++)
            {
                var o = offsets[k];
                bound[k] = (PartIndex(o.Part, o.Rotation != Vector3.Zero, o.Position != Vector3.Zero, driveRot, drivePos), o);
            }
            poseClips[name] = bound;
        }

        parts = new PartState[partBuffer.Count];
        for (var i = 0; i < parts.Length; i++)
        {
            var t = partBuffer[i];
            parts[i] = new PartState
            {
                Transform = t,
                RestPosition = t.LocalPosition,
                RestRotation = t.LocalRotation,
                IsOwn = t == Transform,
                AppliedRotation = Quaternion.Identity,
                WrittenRotation = t.LocalRotation,
                WrittenPosition = t.LocalPosition,
                DrivesRotation = driveRot[i],
                DrivesPosition = drivePos[i],
            };
        }
        var layers = set.LayerCount;
        if (animator is not null && animator.LayerCount < layers) animator.LayerCount = layers;
    }

    private int PartIndex(string name, bool rotation, bool position, List<bool> driveRot, List<bool> drivePos)
    {
        var t = string.IsNullOrEmpty(name) ? Transform : FindDescendant(Transform, name);
        if (t is null)
        {
            World.Log.Warning($"Motion part '{name}' is not found under '{Name}'.");
            return -1;
        }
        var index = partBuffer.IndexOf(t);
        if (index < 0)
        {
            partBuffer.Add(t);
            driveRot.Add(false);
            drivePos.Add(false);
            index = partBuffer.Count - 1;
        }
        driveRot[index] |= rotation;
        drivePos[index] |= position;
        return index;
    }

    private static Transform? FindDescendant(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (c.SceneObject.Name == name) return c;
        }
        for (var i = 0; i < root.ChildCount; i++)
        {
            var found = FindDescendant(root.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    private static int Hash(string? name) => string.IsNullOrEmpty(name) ? 0 : Animator.StringToHash(name);

    private struct PartState
    {
        public Transform Transform;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public bool IsOwn;
        public Quaternion AppliedRotation;
        public Vector3 AppliedPosition;
        public Quaternion WrittenRotation;
        public Vector3 WrittenPosition;
        public bool DrivesRotation;
        public bool DrivesPosition;
        public Quaternion Rotation;
        public Vector3 Position;
        // The offset a part (not the object's own transform) was last posed with, once it has been.
        public bool Posed;
        public Quaternion PosedRotation;
        public Vector3 PosedPosition;
    }

    private struct Bound(int part, int hash, int speedHash, bool isTrigger)
    {
        public readonly int Part = part;
        public readonly int Hash = hash;
        public readonly int SpeedHash = speedHash;
        public readonly bool IsTrigger = isTrigger;
        public float Weight;
        public float Time;
    }
}
