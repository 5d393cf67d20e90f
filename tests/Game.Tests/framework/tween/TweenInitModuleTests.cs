/*
 * Checks that a TweenInitModule, filled in by code or read from JSON, puts a Tween service on the
 * start-up object with the right holder capacities and custom easings. The constructor builds a
 * world with one loaded scene and an Initializer, whose host object is where the service is found.
 * The service, the easing set and the Initializer keep static state, so Dispose resets them after
 * each test.
 */
using System.Text.Json;
using Corvel;
using Engine;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Game.Tests.Framework.Tweens;

[Collection(TweenCollection.NAME)]
public sealed class TweenInitModuleTests : IDisposable
{
    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set, and it matches names with
    /// their case.
    /// </summary>
    private static readonly JsonSerializerOptions ModuleJson = new() { IncludeFields = true };

    private readonly World world;
    private readonly CapturingLogSink log = new();

    public TweenInitModuleTests()
    {
        // The content root is set so that the relative path tween/CustomEasings.json of the first
        // test can be found.
        world = new World(new WorldOptions { DataDirectory = Path.GetTempPath(), ContentDirectory = CustomEasingTests.ContentRoot() });
        world.Log.AddSink(log);
        world.Scenes.Add(new SceneDefinition("Loading", _ => { }));
        world.Scenes.LoadImmediately(0);
        new SceneObject(world, "Initializer").AddComponent<Initializer>();
    }

    public void Dispose()
    {
        Initializer.ResetForColdStart();
        Tween.UnloadStatic();
        Tween.instance = null;
        Ease.Init(null);
    }

    [Fact]
    public void The_module_starts_the_service_on_the_start_up_object_with_its_capacities_and_easings()
    {
        var module = new TweenInitModule
        {
            customEasingsFile = "tween/CustomEasings.json",
            customEasingFunctions = [new CustomEasingFunction("Inline", AnimationCurve.Linear(0f, 1f, 1f, 0f))],
        };
        module.CreateComponent();

        var tween = Initializer.HostObject!.GetComponent<Tween>();
        Assert.NotNull(tween);
        Assert.Same(tween, Tween.instance);
        // The order is frame, physics step, late frame; the module sets no counts here, so these
        // are its defaults.
        Assert.Equal([300, 30, 0], tween.Holders.Select(h => h.Capacity));
        Assert.Equal("Reversable Bounce", Ease.GetCustomEasingFunction("Reversable Bounce").name);
        Assert.Equal("BackInMiddle", Ease.GetCustomEasingFunction("BackInMiddle").name);
        // Inline is the only easing given in code, so file and code entries must end up in one
        // set.
        Assert.Equal("Inline", Ease.GetCustomEasingFunction("Inline").name);
        Assert.Empty(log.Errors);

        var fired = false;
        Tween.DelayedCall(0.05f, () => fired = true);
        // One frame of 0.1 s passes the 0.05 s delay, which shows that the world itself drives the
        // new service.
        world.Frame(0.1);
        Assert.True(fired);
    }

    [Fact]
    public void Settings_read_from_the_module_list_carry_inline_easings_and_capacities()
    {
        const string json = """
            { "tweensFrameCount": 12, "tweensLateFrameCount": 5,
              "customEasingFunctions": [ { "name": "Drop", "totalEasingTime": 1, "easingCurve": [ { "time": 0, "value": 1 }, { "time": 1, "value": 0 } ] } ] }
            """;
        var module = JsonSerializer.Deserialize<TweenInitModule>(json, ModuleJson)!;
        // The JSON leaves this count out, so it keeps its default of 30 and shows up as the middle
        // capacity below.
        Assert.Equal(30, module.tweensPhysicsStepCount);
        module.CreateComponent();

        Assert.Equal([12, 30, 5], Tween.instance!.Holders.Select(h => h.Capacity));
        // The curve falls from 1 at time 0 to 0 at time 1, so halfway it gives 0.5.
        Assert.Equal(0.5f, Ease.GetCustomEasingFunction("Drop").Interpolate(0.5f), 5);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_missing_easings_file_is_logged_and_the_service_still_starts()
    {
        new TweenInitModule { customEasingsFile = "tween/Nope.json" }.CreateComponent();
        Assert.NotNull(Tween.instance);
        Assert.Equal(["[Tween]: The custom easings file \"tween/Nope.json\" was not found."], log.Errors);
    }

    [Fact]
    public void The_service_survives_a_scene_change_and_clears_itself_when_destroyed()
    {
        new TweenInitModule().CreateComponent();
        world.Scenes.Add(new SceneDefinition("Game", _ => { }));
        // Index 0 is the Loading scene added by the constructor, so Game is 1.
        world.Scenes.LoadImmediately(1);
        world.Frame(0.1);
        Assert.NotNull(Tween.instance);
        Assert.False(Tween.instance.IsDestroyed);

        Tween.DelayedCall(1f, () => { });
        Tween.DestroyObject();
        world.Frame(0.1);
        Assert.Null(Tween.instance);
        Assert.False(Tween.DoFloat(0f, 1f, 1f, _ => { }).IsActive); // no service: the case never registers
    }
}
