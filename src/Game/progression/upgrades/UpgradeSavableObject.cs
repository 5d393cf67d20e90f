namespace Corvel.Upgrades;

/// <summary>The persisted stage index of one upgrade.</summary>
public sealed class UpgradeSavableObject : ISaveObject
{
    public int upgradeLevel;

    public void Flush()
    {
    }
}
