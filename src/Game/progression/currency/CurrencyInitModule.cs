namespace Corvel;

/// <summary>Start-up module "Currencies": reads the currency database and binds the wallet (after the save store).</summary>
public sealed class CurrencyInitModule : InitModule
{
    public string databaseFile = CurrencyDatabase.CONTENT_FILE;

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
            database = ProgressionContent.LoadCurrencies(world.Content.Root, world.Templates, report);
            report.LogTo(world.Log);
        }
        if (database is not null) CurrencyController.Init(database, world);
    }
}
