/*
 * Loads the two progression databases through ContentJson and records each broken rule in a
 * ContentReport. A database is returned even when its records have problems, and null comes back
 * only when the read gives none, so callers must look at the report too. Loading currencies also
 * resolves template names to templates, while upgrades are only checked, by Validate, which can be
 * called on its own.
 */
using Corvel.Upgrades;
using Engine;

namespace Corvel;

/// <summary>Reads and checks the currency and upgrade databases.</summary>
public static class ProgressionContent
{
    public static CurrencyDatabase? LoadCurrencies(string contentRoot, TemplateLibrary templates, ContentReport report) =>
        LoadCurrencies(contentRoot, CurrencyDatabase.CONTENT_FILE, templates, report);

    public static CurrencyDatabase? LoadCurrencies(string contentRoot, string file, TemplateLibrary templates, ContentReport report)
    {
        var db = ContentJson.Read<CurrencyDatabase>(contentRoot, file, report);
        if (db is null) return null;
        var seen = new HashSet<CurrencyType>();
        for (var i = 0; i < db.currencies.Length; i++)
        {
            // This loop goes on after a problem, so one load reports the faults of all records.
            // Records are numbered from 1 in messages: index 0 is "currency #1".
            var c = db.currencies[i];
            var record = $"currency #{i + 1} '{c.currencyType}'";
            if (!Enum.IsDefined(c.currencyType)) report.Add(file, record, "the currency type is not a known value");
            if (!seen.Add(c.currencyType)) report.Add(file, record, "the currency is listed twice (only the first one is used)");
            if (c.defaultAmount < 0) report.Add(file, record, "the starting amount cannot be negative");
            // Stored even when the lookup gives null; CurrencyData.Init then tries the name again
            // and otherwise keeps the template found here.
            c.data.dropTemplate = templates.Find(c.data.dropTemplateName);
            if (c.data.dropTemplate is null) report.Add(file, record, $"drop template '{c.data.dropTemplateName}' is not a known template");
            // The cloud template is optional: an empty name is skipped without a report, unlike
            // the drop template above.
            if (c.floatingCloud.specialTemplateName.Length > 0)
            {
                c.floatingCloud.specialTemplate = templates.Find(c.floatingCloud.specialTemplateName);
                if (c.floatingCloud.specialTemplate is null)
                    report.Add(file, record, $"cloud template '{c.floatingCloud.specialTemplateName}' is not a known template");
            }
        }
        if (!seen.Contains(CurrencyType.Money)) report.Add(file, "", "there is no Money currency; the wallet cannot work without it");
        return db;
    }

    public static UpgradesDatabase? LoadUpgrades(string contentRoot, ContentReport report)
    {
        var db = ContentJson.Read<UpgradesDatabase>(contentRoot, UpgradesDatabase.CONTENT_FILE, report);
        if (db is null) return null;
        Validate(db, UpgradesDatabase.CONTENT_FILE, report);
        return db;
    }

    /// <summary>
    /// Changes nothing in the database; its only result is what it adds to the report.
    /// </summary>
    public static void Validate(UpgradesDatabase db, string file, ContentReport report)
    {
        var seen = new HashSet<UpgradeType>();
        for (var i = 0; i < db.upgrades.Length; i++)
        {
            var upgrade = db.upgrades[i];
            var record = $"upgrade #{i + 1} '{upgrade.upgradeType}'";
            if (upgrade.upgradeType == UpgradeType.None || !Enum.IsDefined(upgrade.upgradeType))
                report.Add(file, record, "the upgrade type must be Damage, FireRate or PlayerHealth");
            if (!seen.Add(upgrade.upgradeType)) report.Add(file, record, "the type is listed twice (the second one is never offered)");
            var stages = upgrade.Upgrades;
            // Leaves before stages[0] is read. The type is already in "seen", so an empty ladder
            // is not also reported as a missing upgrade.
            if (stages.Length == 0)
            {
                report.Add(file, record, "the ladder has no stages");
                continue;
            }
            if (stages[0].price != 0) report.Add(file, record, $"stage 1 is the free starting stage, but it costs {stages[0].price}");
            for (var s = 0; s < stages.Length; s++)
            {
                if (stages[s].price < 0) report.Add(file, record, $"stage {s + 1} has a negative price");
                // Equal prices are allowed: 0, 50, 50 passes, while 0, 50, 40 reports that stage 3
                // is cheaper than stage 2.
                if (s > 0 && stages[s].price < stages[s - 1].price) report.Add(file, record, $"stage {s + 1} is cheaper than stage {s}");
                if (!Enum.IsDefined(stages[s].currencyType)) report.Add(file, record, $"stage {s + 1} is priced in an unknown currency");
            }
            // Values, unlike prices, must rise strictly: 1, 1.5, 1.5 reports stage 3. Only float
            // upgrades are compared.
            if (upgrade is FloatUpgrade f)
                for (var s = 1; s < f.upgrades.Length; s++)
                    if (f.upgrades[s].value <= f.upgrades[s - 1].value)
                        report.Add(file, record, $"stage {s + 1} does not raise the value above stage {s}, so buying it gains nothing");
        }
        // A new upgrade type has to be added to this list as well, or its absence goes unreported.
        foreach (var type in new[] { UpgradeType.Damage, UpgradeType.FireRate, UpgradeType.PlayerHealth })
            if (!seen.Contains(type)) report.Add(file, "", $"there is no {type} upgrade");
    }
}
