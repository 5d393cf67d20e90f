namespace Corvel.Upgrades;

/// <summary>An upgrade whose stages are of type <typeparamref name="T"/>, in ascending order; stage 0 is the free start.</summary>
public abstract class Upgrade<T> : BaseUpgrade where T : BaseUpgradeStage
{
    public T[] upgrades = [];

    public override BaseUpgradeStage[] Upgrades => upgrades;

    public string DebugLevel => save is null ? "(runtime only)" : save.upgradeLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The stage at the stored level; a level outside the ladder is moved to the top and reported.</summary>
    public T? GetCurrentStage()
    {
        if (upgrades.Length == 0) return null;
        if (UpgradeLevel < 0 || UpgradeLevel >= upgrades.Length)
        {
            UpgradeLevel = upgrades.Length - 1;
            Log?.Error("[Perks]: Perk level is out of range!");
        }
        return upgrades[UpgradeLevel];
    }

    public T? GetNextStage() => GetStage(UpgradeLevel + 1);

    public T? GetStage(int i) => i >= 0 && i < upgrades.Length ? upgrades[i] : null;

    public override void UpgradeStage()
    {
        if (UpgradeLevel + 1 >= upgrades.Length) return;
        UpgradeLevel++;
        InvokeOnUpgraded();
    }

    public void DebugReset() => DebugSet(0);

    public void DebugPrevious() => DebugSet(Math.Max(0, UpgradeLevel - 1));

    public void DebugNext() => DebugSet(Math.Min(upgrades.Length - 1, UpgradeLevel + 1));

    public void DebugMax() => DebugSet(upgrades.Length - 1);

    private void DebugSet(int level)
    {
        if (save is null)
        {
            Log?.Warning("Debug buttons are functional only during runtime.");
            return;
        }
        UpgradeLevel = Math.Max(0, level);
        InvokeOnUpgraded();
    }
}
