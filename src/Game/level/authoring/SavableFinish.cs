namespace Corvel.LevelEditor;

/// <summary>Authoring side of a placed finish: its id and position.</summary>
public sealed class SavableFinish : SavablePlain
{
    public override IPlacedKind PlacedKind => LevelObjectKinds.Finish;
}
