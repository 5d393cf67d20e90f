namespace Corvel;

/// <summary>Starts haptics, with verbose logging of state changes when asked.</summary>
[RegisterModule("Haptic")]
public sealed class HapticInitModule : InitModule
{
    public bool verboseLogging;

    public override string ModuleName => "Haptic";

    public override void CreateComponent()
    {
        if (verboseLogging) Haptic.EnableVerboseLogging();
        Haptic.Init();
    }
}
