namespace Corvel;

/// <summary>The save record of one skin, under the skin's id: whether it is unlocked.</summary>
public sealed class SkinSave : ISaveObject
{
    public bool IsUnlocked;

    public void Flush()
    {
    }
}
