using Brisko.NorvikSdk;
using Corvel;
using Engine;
using NorvikSDK;

// Delivers grants 1..N of 100 coins each, as the purchase and gift-code handlers do, until it is killed; the crash
// test starts it again after each kill, as the bridge replays every order that was not acknowledged, and checks
// at the end that each grant was paid exactly once. Every third grant is a gift code. Auto-saves run in between.
// With --unsafe it grants the old way (credit, save, then the ledger) to show what the check catches; with
// --kill-after-first-save it dies right after its first save write, which is always a grant's: between the save
// and the ledger write.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: GrantCrashRunner <data directory> <grants> [--unsafe] [--kill-after-first-save]");
    return 2;
}

const string User = "crash-player";
var grants = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
var unsafeOrder = args.Contains("--unsafe");
if (args.Contains("--kill-after-first-save")) BaseSaveWrapper.ActiveWrapper = new DyingAfterFirstSave(new DefaultSaveWrapper());

var world = new World(new WorldOptions { DataDirectory = args[0] });
NorvikSdkKerno.UsePlatform(world);
SaveController.Init(world, 0);
CurrencyController.Init(new CurrencyDatabase { currencies = [new Currency { currencyType = CurrencyType.Money }] }, world);
NorvikSdkHost.SetUserId(User);
var ledger = NorvikSdkTransactionLedger.Instance;
Console.WriteLine("ready");
Console.Out.Flush();

for (var k = 1; k <= grants; k++)
{
    var redeem = k % 3 == 0;
    var key = (redeem ? "code-" : "order-") + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
    ledger.EnsureLoaded(User);
    if (redeem ? ledger.ContainsRedeem(key) : ledger.ContainsTransaction(key)) continue;
    NorvikSdkCloudBridge.TouchWallet(redeem ? "gift_code_reward" : "purchase_reward");
    if (unsafeOrder)
    {
        CurrencyController.Add(CurrencyType.Money, 100);
        SaveController.MarkAsSaveIsRequired();
        SaveController.Save(forceSave: true, useThreads: false);
        if (redeem) ledger.RecordRedeem(key);
        else ledger.RecordTransaction(key);
    }
    else
    {
        ledger.RecordGrant(key, redeem, () => CurrencyController.Add(CurrencyType.Money, 100));
    }
    if (k % 4 == 0) SaveController.Save(forceSave: true, useThreads: true);
}
SaveController.WaitForWrites(TimeSpan.FromSeconds(60));
Console.WriteLine("done");
return 0;

/// <summary>The usual file; the process dies as soon as the first save is written.</summary>
internal sealed class DyingAfterFirstSave(BaseSaveWrapper file) : BaseSaveWrapper
{
    public override GlobalSave Load(string fileName) => file.Load(fileName);

    public override void Save(GlobalSave globalSave, string fileName)
    {
        file.Save(globalSave, fileName);
        System.Diagnostics.Process.GetCurrentProcess().Kill();
    }

    public override void Delete(string fileName) => file.Delete(fileName);
}
