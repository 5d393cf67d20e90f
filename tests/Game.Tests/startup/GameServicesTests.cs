using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brisko.NorvikSdk;
using Corvel;
using Engine;
using Engine.Diagnostics;
using Game.Tests.Online;

namespace Game.Tests.Startup;

/// <summary>
/// Every mutable static of the game is reset by <see cref="GameServices"/>: after a whole session (start-up
/// through the bridge, the main menu, a level under way, a purchase and a gift code) and a reset, each static
/// holds what it held after the reset before the session, and none keeps a world, a scene object, a component
/// or a log alive.
/// </summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class GameServicesTests
{
    // Data that never changes after type initialisation, or caches of immutable texts that are the same for
    // every world: they may keep their contents across a reset.
    private static readonly HashSet<string> ProcessLifetime = new(StringComparer.Ordinal)
    {
        "Corvel.CurrencyHelper.texts",
        "Corvel.NumberTextCache.texts",
        "Corvel.GameLayers.names",
        "Corvel.Ease.functions",
        "Corvel.Ease.defaultCustomEasing",
        "Corvel.AnimationCurveEasingFunction.shared",
        "Corvel.PhysicsHelper.obstacleLayer",
        "Corvel.SaveJson.Buffer",
        "Corvel.SaveJson.writer",
        "Corvel.SaveController.Writer",
        // The save file's writer keeps its buffers from write to write, so that saving allocates nothing.
        "Corvel.SaveFileFormat.containerIds",
        "Corvel.SaveFileFormat.writtenContainers",
        "Corvel.Serializer.encodeBuffer",
        "Corvel.Serializer.encoder",
        // The path each thread last wrote to, worked out again when the data directory or the file name changes.
        "Corvel.Serializer.writeDirectory",
        "Corvel.Serializer.writeFileName",
        "Corvel.Serializer.writePath",
        "NorvikSDK.KernoMainThreadDispatcher.Lock",
        // A per-thread argument array for one-text bridge calls, emptied after every call.
        "NorvikSDK.NorvikSdkKerno.spareArgument",
        // Empty deliveries of the bridge's events, kept for the next events.
        "NorvikSDK.NorvikSdkKerno+Delivery.Spares",
        "Brisko.NorvikSdk.NorvikSdkCloudBridge.WalletReasons",
        // Damage texts are made once into the process-wide number cache.
        "Corvel.EnemyBehavior.damageTextsWarm",
        // A sequence that only grows: a capture made after a reset must still count as newer than one before it.
        "Corvel.GlobalSave.captureCounter",
        // The nullability of content members, worked out once per member: the same types for every world.
        "Corvel.ContentNulls+Nullability.Known",
    };

    [Fact]
    public void A_reset_after_a_whole_session_leaves_every_static_as_a_fresh_process_has_it()
    {
        GameServices.ResetProcessState();
        var clean = Snapshot();

        PlaySession();
        GameServices.ResetProcessState();
        var after = Snapshot();

        var notReset = new List<string>();
        foreach (var (name, shape) in after)
        {
            if (ProcessLifetime.Contains(name)) continue;
            if (shape.HoldsEngineObject) notReset.Add($"{name} still holds a {shape.Description}");
            else if (clean.TryGetValue(name, out var before) && before.Description != shape.Description) notReset.Add($"{name}: {before.Description} before the session, {shape.Description} after the reset");
        }
        Assert.True(notReset.Count == 0, "Not reset by GameServices:\n" + string.Join("\n", notReset));
    }

    private static void PlaySession()
    {
        using var online = new OnlineWorld(withGameContent: true);
        var world = online.World;
        Corvel.Scenes.Register(world);
        world.Scenes.LoadImmediately(world.Scenes.IndexOf(LoadingScene.NAME));
        Assert.True(online.RunUntil(() => world.Scenes.Active.Name == "Game" && UIController.GetPage<UIMainMenu>() is { } menu && menu.playButton is not null, 2000),
            "The game did not reach its main menu: " + world.Scenes.Active.Name + " " + string.Join(" | ", online.Log.Errors));
        online.Frames(5);
        UIController.GetPage<UIMainMenu>()!.playButton!.Click();
        online.Frames(120);
        online.Bridge.Send("PurchaseVerified", "{\"transactionKey\":\"order-1\",\"productId\":\"com.brisko.gp99\"}");
        online.Bridge.Send("RedeemResult", "{\"ok\":true,\"transactionKey\":\"code-1\",\"rewardJson\":{\"money\":5}}");
        online.Frames(30);
        SaveController.WaitForWrites(TimeSpan.FromSeconds(60));
    }

    private readonly record struct Shape(string Description, bool HoldsEngineObject);

    private static Dictionary<string, Shape> Snapshot()
    {
        var shapes = new Dictionary<string, Shape>(StringComparer.Ordinal);
        foreach (var type in typeof(GameController).Assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition || type.IsDefined(typeof(CompilerGeneratedAttribute)) || IsCompilerGenerated(type)) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || IsImmutable(field)) continue;
                shapes[type.FullName + "." + field.Name] = ShapeOf(field.GetValue(null));
            }
        }
        return shapes;
    }

    private static bool IsCompilerGenerated(Type type) => type.Name.Contains('<') || (type.DeclaringType is { } d && IsCompilerGenerated(d));

    // A read-only field of a value, a text or a delegate cannot change.
    private static bool IsImmutable(FieldInfo field) =>
        field.IsInitOnly && (field.FieldType.IsValueType || field.FieldType == typeof(string) || typeof(Delegate).IsAssignableFrom(field.FieldType)
            || field.FieldType == typeof(string[]) || field.FieldType.IsEnum);

    private static Shape ShapeOf(object? value) => value switch
    {
        null => new Shape("null", false),
        World or SceneObject or Component or Log => new Shape(value.GetType().Name, true),
        string s => new Shape("\"" + s + "\"", false),
        Delegate d => new Shape(d.GetInvocationList().Length + " subscriber(s)", false),
        ICollection c => new Shape(c.Count + " item(s)", false),
        _ when value.GetType().IsValueType => new Shape(value.ToString() ?? "", false),
        _ => new Shape("a " + value.GetType().Name, false),
    };
}
