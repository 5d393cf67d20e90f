using System.Globalization;
using System.Text;
using Brisko.NorvikSdk;
using Engine;

namespace Corvel.Upgrades;

/// <summary>The registry of the three permanent upgrades, bound to their save records when the game scene starts.</summary>
public sealed class UpgradesController : Component
{
    public const string SAVE_IDENTIFIER = "upgrades:{0}";

    private static readonly CompositeFormat SaveIdentifier = CompositeFormat.Parse(SAVE_IDENTIFIER);

    public UpgradesDatabase? upgradesDatabase;

    private static BaseUpgrade[] activeUpgrades = [];
    private static Dictionary<UpgradeType, BaseUpgrade> activeUpgradesLink = new();
    private static World? world;

    public static BaseUpgrade[] ActiveUpgrades => activeUpgrades;

    public static string SaveName(UpgradeType type) => string.Format(CultureInfo.InvariantCulture, SaveIdentifier, type);

    public void Initialise()
    {
        world = World;
        Bind(upgradesDatabase ?? new UpgradesDatabase(), World);
    }

    /// <summary>Binds every upgrade of <paramref name="database"/> to its save record; the first of each type is registered.</summary>
    public static void Bind(UpgradesDatabase database, World world)
    {
        UpgradesController.world = world;
        activeUpgrades = database.upgrades;
        activeUpgradesLink = new Dictionary<UpgradeType, BaseUpgrade>();
        for (var i = 0; i < activeUpgrades.Length; i++)
        {
            var upgrade = activeUpgrades[i];
            var save = SaveController.GetSaveObject<UpgradeSavableObject>(SaveName(upgrade.UpgradeType));
            if (save is not null) upgrade.SetSave(save);
            upgrade.Log = world.Log;
            if (activeUpgradesLink.ContainsKey(upgrade.UpgradeType)) continue;
            upgrade.Initialise();
            activeUpgradesLink.Add(upgrade.UpgradeType, upgrade);
        }
    }

    public static BaseUpgrade? GetUpgradeByType(UpgradeType type)
    {
        if (activeUpgradesLink.TryGetValue(type, out var upgrade)) return upgrade;
        world?.Log.Error($"[Perks]: Upgrade with type {type} isn't registered!");
        return null;
    }

    public static T? GetUpgrade<T>(UpgradeType type) where T : BaseUpgrade => GetUpgradeByType(type) as T;

    /// <summary>
    /// Buys the next stage when the wallet holds its price in the current stage's currency: takes the money, raises
    /// the stage, saves at once and tells the cloud sync. False when maxed out or too poor.
    /// </summary>
    public static bool TryPurchase(BaseUpgrade upgrade)
    {
        var next = upgrade.NextStage;
        var current = upgrade.CurrentStage;
        if (next is null || current is null) return false;
        if (!CurrencyController.HasAmount(current.currencyType, next.price)) return false;
        CurrencyController.Substract(current.currencyType, next.price);
        upgrade.UpgradeStage();
        SaveController.MarkAsSaveIsRequired();
        SaveController.Save(true, false);
        NorvikSdkCloudBridge.MarkCloudDirty("upgrade_purchased");
        return true;
    }

    public static void UnloadStatic()
    {
        activeUpgrades = [];
        activeUpgradesLink = new Dictionary<UpgradeType, BaseUpgrade>();
        world = null;
    }
}
