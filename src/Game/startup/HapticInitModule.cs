namespace Corvel;

/// <summary>Starts haptics. The haptics service is not part of this build yet, so the module does nothing.</summary>
[RegisterModule("Haptic")]
public sealed class HapticInitModule : InitModule
{
    public bool verboseLogging;

    public override string ModuleName => "Haptic";

    public override void CreateComponent()
    {
    }
}
