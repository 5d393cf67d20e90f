/*
 * Lets callers read and raise a permanent upgrade without knowing its stage type. Subclasses
 * supply the ladder through Upgrades and the step through UpgradeStage; the level comes from the
 * save record attached by SetSave, and prices and stages are looked up from the two together. A
 * subclass calls InvokeOnUpgraded after it changes the level, so that listeners can redraw.
 */
using System.Text.Json.Serialization;

namespace Corvel.Upgrades;

/// <summary>A permanent upgrade: a ladder of stages of which only the current index is stored.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(FloatUpgrade), "float")]
public abstract class BaseUpgrade : IUpgrade
{
    public UpgradeType upgradeType = UpgradeType.None;
    public string title = "";

    [JsonIgnore]
    public UpgradeSavableObject? save;

    public event Action? OnUpgraded;

    /// <summary>Where a clamped out-of-range level is reported; the upgrades controller sets it.</summary>
    [JsonIgnore]
    public Engine.Diagnostics.Log? Log { get; set; }

    public virtual UpgradeType UpgradeType => upgradeType;

    public virtual string Title => title;

    public abstract BaseUpgradeStage[] Upgrades { get; }

    public abstract void Initialise();

    public abstract void UpgradeStage();

    public virtual void SetSave(UpgradeSavableObject save) => this.save = save;

    public int UpgradeLevel
    {
        // Without a save record the level reads as 0 and the setter drops its value.
        get => save?.upgradeLevel ?? 0;
        set
        {
            if (save is not null) save.upgradeLevel = value;
        }
    }

    public int UpgradesCount => Upgrades.Length;

    /// <summary>
    /// With 3 stages, level 2 is the top, as 2 + 1 &gt;= 3; an empty ladder counts as maxed out
    /// too.
    /// </summary>
    public bool IsMaxedOut => UpgradeLevel + 1 >= UpgradesCount;

    public BaseUpgradeStage? CurrentStage => StageAt(UpgradeLevel);

    public BaseUpgradeStage? NextStage => StageAt(UpgradeLevel + 1);

    /// <summary>
    /// -1 marks a level outside the ladder, since 0 can be a real price.
    /// </summary>
    public int GetUpgradeCost(int level) => StageAt(level)?.price ?? -1;

    public string? GetPreviewImage(int level) => StageAt(level)?.previewSprite;

    public void InvokeOnUpgraded() => OnUpgraded?.Invoke();

    private BaseUpgradeStage? StageAt(int index)
    {
        var stages = Upgrades;
        return index >= 0 && index < stages.Length ? stages[index] : null;
    }
}
