using System.Globalization;
using System.Text;
using Corvel.Upgrades;

namespace Corvel;

/// <summary>How the bot spends its money between levels: always the cheapest next stage it can pay for, until none is left.</summary>
public static class UpgradeShopper
{
    /// <summary>Buys stages through the upgrades controller as the wallet allows; the number bought.</summary>
    public static int BuyWhatMoneyAllows()
    {
        if (!CurrencyController.IsInitialized) return 0;
        var bought = 0;
        while (true)
        {
            var cheapest = CheapestAffordable();
            if (cheapest is null || !UpgradesController.TryPurchase(cheapest)) return bought;
            bought++;
        }
    }

    private static BaseUpgrade? CheapestAffordable()
    {
        var upgrades = UpgradesController.ActiveUpgrades;
        BaseUpgrade? cheapest = null;
        var price = int.MaxValue;
        for (var i = 0; i < upgrades.Length; i++)
        {
            var u = upgrades[i];
            var next = u.NextStage;
            var current = u.CurrentStage;
            if (next is null || current is null || next.price >= price) continue;
            if (!CurrencyController.HasAmount(current.currencyType, next.price)) continue;
            cheapest = u;
            price = next.price;
        }
        return cheapest;
    }

    /// <summary>The stage index of every upgrade, in the controller's order.</summary>
    public static int[] Stages()
    {
        var upgrades = UpgradesController.ActiveUpgrades;
        var stages = new int[upgrades.Length];
        for (var i = 0; i < upgrades.Length; i++) stages[i] = upgrades[i].UpgradeLevel;
        return stages;
    }

    /// <summary>Puts every upgrade back on the given stages (a new run of a level starts where the last level left the player).</summary>
    public static void SetStages(int[] stages)
    {
        var upgrades = UpgradesController.ActiveUpgrades;
        for (var i = 0; i < upgrades.Length && i < stages.Length; i++)
        {
            if (upgrades[i].UpgradeLevel == stages[i]) continue;
            upgrades[i].UpgradeLevel = stages[i];
            upgrades[i].InvokeOnUpgraded();
        }
    }

    /// <summary>"Damage 2, FireRate 1, PlayerHealth 0".</summary>
    public static string Describe()
    {
        var upgrades = UpgradesController.ActiveUpgrades;
        var text = new StringBuilder();
        for (var i = 0; i < upgrades.Length; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(upgrades[i].UpgradeType.ToString()).Append(' ').Append(upgrades[i].UpgradeLevel.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
