using Brisko.NorvikSdk;
using Corvel;
using Corvel.Upgrades;
using Engine;
using Engine.Diagnostics;
using Engine.Scenes;
using NorvikSDK;

namespace Game.Tests.Online.Cloud;

/// <summary>
/// A headless world on a temporary data directory with what the cloud copy reads and writes: the save store, a
/// money wallet, a fake bridge behind an initialised SDK client, a signed-in user and a settable wall clock.
/// <see cref="Restart"/> is a new process on the same directory.
/// </summary>
internal sealed class CloudWorld : IDisposable
{
    public const string User = "player-1";

    private readonly string root = Path.Combine(Path.GetTempPath(), "corvel-cloud-" + Guid.NewGuid().ToString("N"));

    public CloudWorld(string user = User, bool wallet = true)
    {
        Directory.CreateDirectory(root);
        Start(user, wallet);
    }

    public World World { get; private set; } = null!;

    public FakeKernoBridge Bridge { get; private set; } = null!;

    public CapturingLogSink Log { get; private set; } = null!;

    public string DataDirectory => root;

    public string SavePath => Path.Combine(root, SaveController.SAVE_FILE_NAME);

    /// <summary>The wall clock the wallet time stamp reads, in UTC.</summary>
    public DateTime Now { get; set; } = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    public long NowSeconds => new DateTimeOffset(Now).ToUnixTimeSeconds();

    public static int Money => CurrencyController.Get(CurrencyType.Money);

    public static LevelNumberSave LevelRecord => SaveController.GetSaveObject<LevelNumberSave>("Level Number Save")!;

    public static UpgradeSavableObject UpgradeRecord(string type) => SaveController.GetSaveObject<UpgradeSavableObject>("upgrades:" + type)!;

    /// <summary>The reasons of every call of <paramref name="method"/> that reached the bridge.</summary>
    public List<string> Reasons(string method) =>
        Bridge.Calls.Where(c => c.Method == method).Select(c => c.Args.Length > 0 ? c.Args[0] as string ?? "" : "").ToList();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Frame(1 / 60.0);
    }

    /// <summary>As if the program started again on the same directory: every static reset, the save file read anew.</summary>
    public void Restart(string user = User, bool wallet = true)
    {
        Assert.True(SaveController.WaitForWrites(TimeSpan.FromSeconds(60)));
        Start(user, wallet);
    }

    /// <summary>A skin controller over one catalogue of hats, the first three ids given.</summary>
    public SkinController Skins(params string[] ids)
    {
        var skins = new HatSkins { skins = ids.Select(id => new HatSkin { id = id }).ToArray() };
        var controller = new SceneObject(World, "Skins").AddComponent<SkinController>();
        controller.handler = new SkinsHandler { skinProviders = [skins] };
        controller.Init();
        return controller;
    }

    public void Dispose()
    {
        SaveController.WaitForWrites(TimeSpan.FromSeconds(60));
        ResetStatics();
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }

    private void Start(string user, bool wallet)
    {
        ResetStatics();
        World = new World(new WorldOptions { DataDirectory = root });
        Log = new CapturingLogSink();
        World.Log.AddSink(Log);
        World.Scenes.Add(new SceneDefinition("Game", _ => { }));
        World.Scenes.LoadImmediately(0);
        World.Frame(1 / 60.0);
        SaveClock.Set(() => Now.ToLocalTime());
        NorvikSdkStorage.Use(World);
        NorvikSdkKerno.UsePlatform(World);
        Bridge = new FakeKernoBridge().Register(World.Interop);
        Assert.True(NorvikSdkKerno.Initialize("{}"));
        SaveController.Init(World, 0);
        if (wallet)
        {
            LevelModels.Register(World.Templates);
            var money = new Currency { currencyType = CurrencyType.Money, defaultAmount = 0, data = new CurrencyData { dropTemplateName = DropModels.MONEY_COIN } };
            CurrencyController.Init(new CurrencyDatabase { currencies = [money] }, World);
        }
        NorvikSdkHost.SetUserId(user);
        Bridge.Calls.Clear();
    }

    private static void ResetStatics()
    {
        GameServices.ResetProcessState();
    }

    private sealed class HatSkin : AbstractSkinData;

    private sealed class HatSkins : GenericSkinDatabase<HatSkin>;
}
