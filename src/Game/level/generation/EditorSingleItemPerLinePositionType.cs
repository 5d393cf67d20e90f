namespace Corvel.LevelEditor;

/// <summary>Where a line with a single element puts it across the road.</summary>
public enum EditorSingleItemPerLinePositionType
{
    Random = 0,
    Center = 1,
    Inside2Lines = 2,
    Inside3Lines = 3,
}
