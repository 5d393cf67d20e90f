namespace Corvel;

/// <summary>Starts the local save store.</summary>
[RegisterModule("Save Controller", true, 900)]
public sealed class SaveInitModule : InitModule
{
    /// <summary>Seconds between auto-saves; 0 turns auto-saving off.</summary>
    public float autoSaveDelay;

    /// <summary>Start with an empty store instead of reading the file.</summary>
    public bool cleanSaveStart;

    public override string ModuleName => "Save Controller";

    public override void CreateComponent() =>
        SaveController.Init(Initializer.HostObject!.World, autoSaveDelay, cleanSaveStart, -1);
}
