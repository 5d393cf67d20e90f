using System.Text.Json.Serialization;

namespace Corvel;

/// <summary>Start-up module "Currencies": reads the currency database and binds the wallet (after the save store).</summary>
[RegisterModule("Currencies", false, 0)]
public sealed class CurrencyInitModule : InitModule
{
    /// <summary>The currency database, relative to the content folder.</summary>
    public string currenciesDatabase = CurrencyDatabase.CONTENT_FILE;

    /// <summary>The database read at start-up (or handed in by a test).</summary>
    [JsonIgnore]
    public CurrencyDatabase? database;

    public override string ModuleName => "Currencies";

    public override void CreateComponent()
    {
        var world = Initializer.HostObject?.World;
        if (world is null) return;
        if (database is null)
        {
            LevelModels.EnsureRegistered(world.Templates);
            var report = new ContentReport();
            database = ProgressionContent.LoadCurrencies(world.Content.Root, currenciesDatabase, world.Templates, report);
            report.LogTo(world.Log);
        }
        if (database is not null) CurrencyController.Init(database, world);
    }
}
