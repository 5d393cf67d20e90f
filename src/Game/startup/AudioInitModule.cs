namespace Corvel;

/// <summary>Starts sound and music. The audio controller is not part of this build yet, so the module does nothing.</summary>
[RegisterModule("Audio Controller", true, 0)]
public sealed class AudioInitModule : InitModule
{
    /// <summary>Content path of the game's clip set.</summary>
    public string? audioSettings;

    public int audioSourcesPoolSize = 4;

    public float maxDistance = 30f;

    public float spread = 180f;

    public override string ModuleName => "Audio Controller";

    public override void CreateComponent()
    {
    }
}
