namespace Corvel;

/// <summary>The zero-based index of the level to be played next.</summary>
public sealed class LevelNumberSave : ISaveObject
{
    public int levelNumber;

    public int LevelNumber => levelNumber;

    public void IncrementLevelNumber() => levelNumber++;

    public void SetLevelNumber(int value) => levelNumber = value;

    public void Flush()
    {
    }
}
