namespace Engine.Rendering;

/// <summary>
/// Holds the pose of a clip while a parameter holds, such as the shooting pose while "Shooting" is on.
/// The clip is looked up through the animator's clip overrides, so a gun can swap the pose in the slot.
/// </summary>
public sealed class PoseMotion
{
    /// <summary>Clip slot name; the animator's override for it (or the name itself) names a pose of the motion set.</summary>
    public required string Clip { get; init; }

    /// <summary>Parameter that holds the pose while its value exceeds <see cref="Threshold"/>; none for always.</summary>
    public string? Parameter { get; init; }

    public float Threshold { get; init; }

    public float BlendTime { get; init; } = 0.15f;

    public int Layer { get; init; }
}
