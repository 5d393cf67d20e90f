namespace Corvel.LevelEditor;

/// <summary>A numerical option of a generated gate.</summary>
public sealed class GateGenerationSettings
{
    public OperationType operationType;
    public DuoFloat valueRange = new();
    public int decimalPlacesAfterRounding;
    public bool updateOnHit;
    public float step;
}
