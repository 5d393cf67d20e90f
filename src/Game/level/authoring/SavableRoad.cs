namespace Corvel.LevelEditor;

/// <summary>Authoring side of a placed road: its id and position.</summary>
public sealed class SavableRoad : SavablePlain
{
    public override IPlacedKind PlacedKind => LevelObjectKinds.Road;
}
