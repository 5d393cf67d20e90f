namespace Engine.Rendering;

/// <summary>
/// The motions of one kind of model (the game's stand-in for an animation controller): continuous
/// oscillations and spins, one-shot trigger motions, and held poses with their named pose clips.
/// Built once and shared by every instance; each <see cref="ProceduralMotion"/> keeps its own state.
/// </summary>
public sealed class MotionSet
{
    private readonly Dictionary<string, PartOffset[]> poses = new(StringComparer.Ordinal);

    public List<OscillationMotion> Oscillations { get; } = new();

    public List<SpinMotion> Spins { get; } = new();

    public List<TriggerMotion> Triggers { get; } = new();

    public List<PoseMotion> Poses { get; } = new();

    public IReadOnlyDictionary<string, PartOffset[]> PoseClips => poses;

    /// <summary>Number of animator layers the motions use.</summary>
    public int LayerCount
    {
        get
        {
            var max = 0;
            foreach (var m in Oscillations) max = Math.Max(max, m.Layer);
            foreach (var m in Spins) max = Math.Max(max, m.Layer);
            foreach (var m in Triggers) max = Math.Max(max, m.Layer);
            foreach (var m in Poses) max = Math.Max(max, m.Layer);
            return max + 1;
        }
    }

    public MotionSet Add(OscillationMotion motion) { Oscillations.Add(motion); return this; }

    public MotionSet Add(SpinMotion motion) { Spins.Add(motion); return this; }

    public MotionSet Add(TriggerMotion motion) { Triggers.Add(motion); return this; }

    public MotionSet Add(PoseMotion motion) { Poses.Add(motion); return this; }

    /// <summary>Defines (or replaces) a pose clip by name.</summary>
    public MotionSet AddPoseClip(string name, params PartOffset[] offsets)
    {
        ArgumentNullException.ThrowIfNull(name);
        poses[name] = offsets ?? [];
        return this;
    }
}
