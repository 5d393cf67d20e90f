namespace Corvel;

/// <summary>The zero-based index of the level to be played next.</summary>
public sealed class LevelNumberSave : ISaveObject
{
    public int levelNumber;

    public int LevelNumber => levelNumber;

    /// <summary>Adds one; the last index a 32-bit number holds stays as it is rather than wrapping below zero.</summary>
    public void IncrementLevelNumber()
    {
        if (levelNumber < int.MaxValue) levelNumber++;
    }

    /// <summary>The number the player sees: the index plus one, also for the last index.</summary>
    public long ShownNumber => (long)levelNumber + 1;

    public void SetLevelNumber(int value) => levelNumber = value;

    public void Flush()
    {
    }
}
