namespace Corvel.LevelEditor;

/// <summary>Authoring side of a placed environment: its id and position.</summary>
public sealed class SavableEnvironment : SavablePlain
{
    public override IPlacedKind PlacedKind => LevelObjectKinds.Environment;
}
