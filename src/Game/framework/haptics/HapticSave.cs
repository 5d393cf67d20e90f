namespace Corvel;

/// <summary>The save record "haptic": whether haptics are on.</summary>
public sealed class HapticSave : ISaveObject
{
    public const string SAVE_NAME = "haptic";

    public bool IsActive = true;

    public void Flush()
    {
    }
}
