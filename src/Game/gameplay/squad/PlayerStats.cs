using Corvel.Upgrades;

namespace Corvel;

/// <summary>The squad's base stats: the saved upgrades, with tuning overrides, the base range and the lower limits.</summary>
public sealed class PlayerStats
{
    public FloatToggle damageOverride = new(false, 1f);
    public FloatToggle fireRateOverride = new(false, 2f);
    public FloatToggle healthOverride = new(false, 10f);
    public float bullerRange = 12f;
    public float minDamage = 0.1f;
    public float minFireRate = 0.1f;
    public float minRange = 0.1f;

    public FloatUpgrade? damageUpgrade;
    public FloatUpgrade? fireRateUpgrade;
    public FloatUpgrade? healthUpgrade;

    public void Init()
    {
        damageUpgrade = UpgradesController.GetUpgrade<FloatUpgrade>(UpgradeType.Damage);
        fireRateUpgrade = UpgradesController.GetUpgrade<FloatUpgrade>(UpgradeType.FireRate);
        healthUpgrade = UpgradesController.GetUpgrade<FloatUpgrade>(UpgradeType.PlayerHealth);
    }

    public float Damage => Resolve(damageOverride, damageUpgrade);

    public float FireRate => Resolve(fireRateOverride, fireRateUpgrade);

    public float Health => Resolve(healthOverride, healthUpgrade);

    public float BulletRange => bullerRange;

    // Without a registered upgrade the override's value stands in, so a squad never starts with nothing.
    private static float Resolve(FloatToggle over, FloatUpgrade? upgrade)
    {
        if (over.Enabled) return over.Value;
        var stage = upgrade?.GetCurrentStage();
        return stage is not null ? stage.value : over.Value;
    }
}
