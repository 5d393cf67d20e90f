using System.Diagnostics;
using System.Globalization;
using Brisko.NorvikSdk;
using Corvel;
using Engine;
using Engine.Platform;
using Engine.Scenes;
using LocalBridge;
using NorvikSDK;

// Buys packs and redeems gift codes against the real bridge until it is killed, by the parent at a random moment
// or by itself at a chosen point of the delivery:
//   verified:N      when the Nth "PurchaseVerified" arrives, before the game handles it (paid, not yet credited)
//   credited:N      before the Nth save is written (the money is credited in memory only)
//   saved:N         after the Nth save is written, before anything else (the window between the save and the ledger)
//   acknowledged:N  before the Nth finishPurchase reaches the bridge (granted and saved, not acknowledged)
//   replay:N        when the Nth order replayed at start-up arrives
//   redeemed:N      when the Nth "RedeemResult" arrives, before the game handles it
// Each run first lets the bridge replay what the last one left, then checks the save against the bridge's store and
// the ledger and prints "check money=M expected=E unacknowledged=U lostorders=L": money above the sum of the distinct
// granted orders and codes is a double grant, below it or an order acknowledged without its grant a lost one; U paid
// orders still wait for their replay. "done" ends a run that was not killed.
if (args.Length >= 2 && args[0] == "--drive") return ExactlyOnceDriver.Run(args[1..]);
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: ExactlyOnceRunner <data directory> <content directory> <purchases> [--new-codes K] [--kill POINT:N]");
    Console.Error.WriteLine("       ExactlyOnceRunner --drive RUNS [--kills K] [--lanes L] [--seed S]");
    return 2;
}

const string Account = "buyer";
const int CodeMoney = 100;
var dataDirectory = args[0];
var contentDirectory = args[1];
var purchases = int.Parse(args[2], CultureInfo.InvariantCulture);
var newCodes = 0;
string? killPoint = null;
var killAt = 0;
for (var i = 3; i < args.Length; i++)
{
    if (args[i] == "--kill" && i + 1 < args.Length)
    {
        var parts = args[++i].Split(':');
        killPoint = parts[0];
        killAt = int.Parse(parts[1], CultureInfo.InvariantCulture);
    }
    else if (args[i] == "--new-codes" && i + 1 < args.Length)
    {
        newCodes = int.Parse(args[++i], CultureInfo.InvariantCulture);
    }
}
var counts = new Dictionary<string, int>();
void Reached(string point)
{
    if (point != killPoint) return;
    counts[point] = counts.GetValueOrDefault(point) + 1;
    if (counts[point] < killAt) return;
    Console.Out.Flush();
    Process.GetCurrentProcess().Kill();
}

var world = new World(new WorldOptions { DataDirectory = dataDirectory, ContentDirectory = contentDirectory, Headless = true });
world.Scenes.Add(new SceneDefinition("Run", _ => { }));
world.Scenes.LoadImmediately(0);
using var service = BridgeRegistration.Register(world, account: Account);
world.Interop.Register(NorvikSdkKerno.BridgeClass, _ => new Acknowledging(service.CreateFacade(), () => Reached("acknowledged")));

BaseSaveWrapper.ActiveWrapper = new WatchedSave(new DefaultSaveWrapper(), () => Reached("credited"), () => Reached("saved"));
SaveController.Init(world, 0);
CurrencyController.Init(new CurrencyDatabase { currencies = [new Currency { currencyType = CurrencyType.Money }] }, world);

// Subscribed before the bootstrap, so it hears each event before the game handles it.
NorvikSdkKerno.UsePlatform(world);
NorvikSdkKerno.OnEvent += (name, _) =>
{
    if (name == SdkEvents.PurchaseVerified) Reached(NorvikSdkHost.IsBootstrapReady ? "verified" : "replay");
    if (name == SdkEvents.RedeemResult) Reached("redeemed");
};

var ready = false;
var bootstrap = BriskoNorvikSdkBootstrap.EnsureInstance(world);
bootstrap.BeginBootstrap(() => ready = true, code => Console.WriteLine("blocked " + code));
RunUntil(() => ready, 30);
if (!ready) return 3;
Check();

var ledger = NorvikSdkTransactionLedger.Instance;
for (var p = 0; p < purchases; p++)
{
    var product = BriskoProductRewards.Amounts.Keys.ElementAt(p % BriskoProductRewards.Amounts.Count);
    var acknowledged = Acknowledged();
    NorvikSdkHost.PublishPurchaseBusy(true);
    NorvikSdkBridge.StartPurchase(product);
    RunUntil(() => Acknowledged() > acknowledged && !NorvikSdkHost.IsPurchaseBusy, 15);
}
// New codes, and every code an earlier run was killed before it was granted.
for (var c = 0; c < newCodes; c++)
{
    service.OpenStore().AddGiftCode("GIFT" + Guid.NewGuid().ToString("N")[..12].ToUpperInvariant(), "{\"money\":" + CodeMoney + "}", 1, 1, null, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
}
foreach (var code in service.OpenStore().ListGiftCodes().Select(g => g.Code))
{
    ledger.EnsureLoaded(NorvikSdkHost.GetUserId());
    if (ledger.ProcessedRedeems.Contains(BridgeStore.RedemptionKey(NorvikSdkHost.GetUserId(), code))) continue;
    bootstrap.BeginRedeem(code);
    RunUntil(() => !bootstrap.RedeemAttemptActive, 15);
}
RunUntil(() => service.IsIdle, 10);
SaveController.WaitForWrites(TimeSpan.FromSeconds(60));
Check();
Console.WriteLine("done");
return 0;

int Acknowledged()
{
    var store = service.OpenStore();
    return store.ListOrders().Count(o => o.State == "acknowledged");
}

void Check()
{
    // Granted: the orders and codes whose keys the ledger holds (it catches up from the save first). An order the
    // bridge holds as acknowledged without a grant is lost; one still paid and not granted waits for its replay.
    var userId = NorvikSdkHost.GetUserId();
    var store = service.OpenStore();
    var orders = store.ListOrders().Where(o => o.UserId == userId).ToList();
    var ledger = NorvikSdkTransactionLedger.Instance;
    ledger.EnsureLoaded(userId);
    var granted = orders.Where(o => ledger.ContainsTransaction(o.TransactionKey)).ToList();
    var expected = granted.Sum(o => (long)BriskoProductRewards.Amounts[o.ProductId]) + (long)ledger.ProcessedRedeems.Count * CodeMoney;
    var lostOrders = orders.Count(o => o.State == "acknowledged" && !ledger.ContainsTransaction(o.TransactionKey));
    var waiting = orders.Count(o => o.State == "paid" && !ledger.ContainsTransaction(o.TransactionKey));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"check money={CurrencyController.Get(CurrencyType.Money)} expected={expected} unacknowledged={waiting} lostorders={lostOrders} orders={orders.Count} codes={ledger.ProcessedRedeems.Count}"));
    Console.Out.Flush();
}

void RunUntil(Func<bool> condition, double seconds)
{
    var wall = Stopwatch.StartNew();
    while (!condition() && wall.Elapsed.TotalSeconds < seconds)
    {
        world.Frame(1.0 / 60.0);
        Thread.Sleep(2);
    }
}

/// <summary>The bridge, with a hook before each acknowledgement reaches it.</summary>
internal sealed class Acknowledging(IInteropObject bridge, Action beforeFinish) : IInteropObject
{
    public object? Call(string method, params object?[] args)
    {
        if (method == "finishPurchase" && args.Length > 1 && args[1] is true) beforeFinish();
        return bridge.Call(method, args);
    }
}

/// <summary>The save file, with hooks before and after each write.</summary>
internal sealed class WatchedSave(BaseSaveWrapper file, Action before, Action after) : BaseSaveWrapper
{
    public override GlobalSave Load(string fileName) => file.Load(fileName);

    public override void Save(GlobalSave globalSave, string fileName)
    {
        before();
        file.Save(globalSave, fileName);
        after();
    }

    public override void Delete(string fileName) => file.Delete(fileName);
}
