namespace Corvel.LevelEditor;

/// <summary>What became of a save: written, held back until the author confirms, or failed (the old file kept).</summary>
public enum EditorSaveResult
{
    Saved,
    HasBreaches,
    ChangedOnDisk,
    Failed,
}
