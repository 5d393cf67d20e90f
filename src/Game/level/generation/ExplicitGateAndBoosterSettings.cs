namespace Corvel.LevelEditor;

/// <summary>A gift option of a generated gate or booster: the character or gun given, and how many characters.</summary>
public sealed class ExplicitGateAndBoosterSettings
{
    public string explicitID = "";
    public int explicitAmount = 1;
}
