namespace Corvel.LevelEditor;

/// <summary>A numerical option of a generated booster.</summary>
public sealed class BoosterGenerationSettings
{
    public OperationType operationType;
    public DuoFloat valueRange = new();
    public int decimalPlacesAfterRounding;
}
