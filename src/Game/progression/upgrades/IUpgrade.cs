/*
 * Names what BaseUpgrade implements: identity, stage ladder, set-up and step up.
 */
namespace Corvel.Upgrades;

public interface IUpgrade
{
    UpgradeType UpgradeType { get; }

    string Title { get; }

    BaseUpgradeStage[] Upgrades { get; }

    void Initialise();

    void UpgradeStage();
}
