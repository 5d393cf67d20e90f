using Engine;

namespace Corvel;

/// <summary>Starts the sound service: the 3D defaults of every player, then the sound set and the pool of players.</summary>
[RegisterModule("Audio Controller", true, 0)]
public sealed class AudioInitModule : InitModule
{
    /// <summary>Content path of the game's sound set.</summary>
    public string? audioSettings;

    public int audioSourcesPoolSize = 4;

    public float maxDistance = 30f;

    public float spread = 180f;

    /// <summary>Volume over the distance (as a fraction of the maximum distance); a linear fall from 1 to 0 when none is given.</summary>
    public AnimationCurve rolloffCurve = new(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));

    public override string ModuleName => "Audio Controller";

    public override void CreateComponent()
    {
        var host = Initializer.HostObject ?? throw new InvalidOperationException("The sound service needs the start-up object, and there is none.");
        var world = host.World;
        AudioController.OverrideDefault3DAudioSettings(maxDistance, spread, rolloffCurve);
        var clips = string.IsNullOrEmpty(audioSettings) ? null : AudioClips.Load(world, audioSettings);
        AudioController.Init(world, clips, audioSourcesPoolSize);
    }
}
