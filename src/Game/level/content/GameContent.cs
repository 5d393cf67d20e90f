using Corvel.Upgrades;
using Engine;

namespace Corvel;

/// <summary>
/// All authored data the game plays from, read and checked together at start-up. Every breach is written to the
/// log at error level at once, so broken content is noticed when the game starts rather than in play.
/// </summary>
public sealed class GameContent
{
    private GameContent(LevelsDatabase? levels, CurrencyDatabase? currencies, UpgradesDatabase? upgrades, ContentReport report)
    {
        Levels = levels;
        Currencies = currencies;
        Upgrades = upgrades;
        Report = report;
    }

    public LevelsDatabase? Levels { get; }

    public CurrencyDatabase? Currencies { get; }

    public UpgradesDatabase? Upgrades { get; }

    public ContentReport Report { get; }

    public static GameContent Load(World world)
    {
        LevelModels.EnsureRegistered(world.Templates);
        var report = new ContentReport();
        var root = world.Content.Root;
        var levels = LevelsContent.Load(root, world.Templates, report);
        var currencies = ProgressionContent.LoadCurrencies(root, world.Templates, report);
        var upgrades = ProgressionContent.LoadUpgrades(root, report);
        report.LogTo(world.Log);
        return new GameContent(levels, currencies, upgrades, report);
    }
}
