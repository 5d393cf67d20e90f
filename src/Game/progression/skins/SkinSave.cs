namespace Corvel;

public sealed class SkinSave : ISaveObject
{
    public bool isUnlocked;

    public bool IsUnlocked
    {
        get => isUnlocked;
        set => isUnlocked = value;
    }

    public void Flush()
    {
    }
}
