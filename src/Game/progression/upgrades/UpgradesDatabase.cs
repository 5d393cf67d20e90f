/*
 * Holds the upgrade list that UpgradesController.Bind registers in array order.
 */
namespace Corvel.Upgrades;

public sealed class UpgradesDatabase
{
    public const string CONTENT_FILE = "upgrades/UpgradesDatabase.json";

    public BaseUpgrade[] upgrades = [];

    public BaseUpgrade[] Upgrades => upgrades;
}
