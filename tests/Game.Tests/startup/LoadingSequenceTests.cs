/*
 * Drives the start-up sequence frame by frame in a bare world, without the real game scene. Boot
 * registers a "Loading" scene with an initializer and an empty "Game" scene, then loads the first;
 * Run advances time, and the tests read GameLoading, the active scene, the captured log and the
 * two recorded times. GameLoading and the initializer keep static state, so it is reset before and
 * after each test. Some tests skip Boot and exercise tasks, module parsing or screen settings
 * directly.
 */
using Corvel;
using Engine;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Scenes;

namespace Game.Tests.startup;

public sealed class LoadingSequenceTests : IDisposable
{
    /// <summary>
    /// One step is a sixtieth of a second, so Run(200) covers about 3.3 seconds of world time.
    /// </summary>
    private const double Frame = 1.0 / 60.0;
    private readonly World world;
    private readonly CapturingLogSink log = new();
    private readonly List<string> events = new();
    /// <summary>
    /// Both times stay at -1 until their event fires, so a negative value means "not yet" and a
    /// positive one gives the moment in world time.
    /// </summary>
    private double finishedAt = -1;
    private double gameActiveAt = -1;

    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own world, log and data
    /// directory. The reset comes first, so the handlers added below join a clean GameLoading.
    /// </summary>
    public LoadingSequenceTests()
    {
        ResetStatics();
        var dir = Path.Combine(Path.GetTempPath(), "corvel-tests", Guid.NewGuid().ToString("N"));
        world = new World(new WorldOptions { DataDirectory = dir });
        world.Log.AddSink(log);
        world.Scenes.SceneLoaded += s => { if (s.Name == "Game") gameActiveAt = world.Time.RealtimeSinceStartup; };
        GameLoading.OnLoadingFinished += () => finishedAt = world.Time.RealtimeSinceStartup;
    }

    public void Dispose() => ResetStatics();

    private static void ResetStatics() => GameServices.ResetProcessState();

    /// <summary>Scene 0 holds an initializer with the tween module and the given extra modules; scene 1 is "Game".</summary>
    private void Boot(Action? beforeModules = null, params InitModule[] modules)
    {
        var settings = new ProjectInitSettings();
        settings.modules.Add(new TweenInitModule());
        settings.modules.AddRange(modules);
        world.Scenes.Add(new SceneDefinition("Loading", w =>
        {
            // Runs while scene 0 is being built and before the initializer exists, so tasks added
            // here are already queued when loading begins.
            beforeModules?.Invoke();
            var host = new SceneObject(w, "Initializer");
            // The host stays off while the component is added, so the settings are in place when
            // SetActive(true) starts the initializer.
            host.SetActive(false);
            var initializer = host.AddComponent<Initializer>();
            initializer.initSettings = settings;
            initializer.withOnlineStartup = false;
            host.SetActive(true);
        }));
        world.Scenes.Add(new SceneDefinition("Game", w => new SceneObject(w, "Game Root")));
        world.Scenes.LoadImmediately(0);
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) world.Frame(Frame);
    }

    /// <summary>
    /// Records when it is activated and then hands over to the callback. The record is made first,
    /// so it remains even when the callback throws. World must be set before activation, because
    /// the frame number is read from it; a task that is never activated can do without.
    /// </summary>
    private sealed class ProbeTask(List<string> events, string name, Action<ProbeTask>? onActivated = null) : LoadingTask
    {
        public long ActivatedFrame = -1;

        public World? World;

        protected override void OnTaskActivated()
        {
            ActivatedFrame = World!.Time.FrameCount;
            events.Add("activate " + name);
            onActivated?.Invoke(this);
        }

        public void Finish() => CompleteTask(CompleteStatus.Completed);
    }

    /// <summary>
    /// Counted from the first frame, 110 frames are about 1.83 seconds and 140 about 2.33, one on
    /// each side of the minimum time. The final range allows four frames, about 0.07 seconds, for
    /// the steps between reaching the minimum and raising the event.
    /// </summary>
    [Fact]
    public void Without_tasks_the_scene_loads_at_once_but_loading_finishes_only_after_two_seconds()
    {
        Boot();
        Run(1);
        var started = world.Time.RealtimeSinceStartup;
        Assert.NotNull(GameLoading.LoadingOperation);
        Run(10);
        Assert.Equal("Game", world.Scenes.Active.Name);
        Assert.True(gameActiveAt > 0);
        Run(100);
        Assert.True(finishedAt < 0, "Loading finished before the minimum time.");
        Run(30);
        Assert.InRange(finishedAt - started, GameLoading.MINIMUM_LOADING_TIME, GameLoading.MINIMUM_LOADING_TIME + 4 * Frame);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Both tasks complete inside their own activation. The frame numbers show that the queue still
    /// moves on one frame later instead of running both in the same frame.
    /// </summary>
    [Fact]
    public void A_task_that_finishes_while_activating_is_passed_over_and_the_next_task_waits_one_frame()
    {
        ProbeTask? first = null, second = null;
        Boot(() =>
        {
            first = new ProbeTask(events, "first", t => t.Finish()) { World = world };
            second = new ProbeTask(events, "second", t => t.Finish()) { World = world };
            GameLoading.AddTask(first);
            GameLoading.AddTask(second);
        });
        Run(3);
        Assert.Equal(["activate first", "activate second"], events);
        Assert.Equal(first!.ActivatedFrame + 1, second!.ActivatedFrame);
    }

    /// <summary>
    /// The exception is thrown from inside OnTaskActivated. It must become a Failed status raised
    /// once, and must not stop the Game scene from loading.
    /// </summary>
    [Fact]
    public void A_task_whose_activation_fails_ends_failed_once_and_loading_goes_on()
    {
        var failures = 0;
        ProbeTask? failing = null;
        Boot(() =>
        {
            failing = new ProbeTask(events, "bad", _ => throw new InvalidOperationException("no network")) { World = world };
            failing.OnTaskCompleted += s => { if (s == CompleteStatus.Failed) failures++; };
            GameLoading.AddTask(failing);
        });
        Run(200);
        Assert.Equal(CompleteStatus.Failed, failing!.Status);
        Assert.Equal(1, failures);
        Assert.Equal("Game", world.Scenes.Active.Name);
    }

    /// <summary>
    /// Works on a task outside the loading queue, so no world is needed. Skipped comes first and
    /// has to win over the later Failed.
    /// </summary>
    [Fact]
    public void Completing_a_task_twice_keeps_the_first_status_and_raises_the_event_once()
    {
        var task = new ProbeTask(events, "t");
        var raised = new List<CompleteStatus>();
        task.OnTaskCompleted += raised.Add;
        task.CompleteTask(CompleteStatus.Skipped);
        task.CompleteTask(CompleteStatus.Failed);
        Assert.Equal(CompleteStatus.Skipped, task.Status);
        Assert.Equal([CompleteStatus.Skipped], raised);
    }

    [Fact]
    public void A_task_that_never_completes_holds_loading_with_its_message()
    {
        Boot(() => GameLoading.AddTask(new ProbeTask(events, "blocked", _ =>
            GameLoading.SetLoadingMessage("Online services could not be started. Please restart the game.")) { World = world }));
        // 600 frames are ten seconds, far beyond the minimum time, so it is the open task that
        // holds the scene back.
        Run(600);
        Assert.Equal("Loading", world.Scenes.Active.Name);
        Assert.Equal("Online services could not be started. Please restart the game.", GameLoading.LoadingMessage);
        Assert.True(finishedAt < 0);
    }

    /// <summary>
    /// The mark is set before the task completes, so manual mode has nothing left to wait for. The
    /// 900 frames in all, 15 seconds, go past the point where the reminder would be logged, and the
    /// error log must still be empty.
    /// </summary>
    [Fact]
    public void Ready_to_hide_marked_during_the_tasks_means_no_wait_and_no_reminder()
    {
        Boot(() =>
        {
            GameLoading.AddTask(new ProbeTask(events, "online", t =>
            {
                GameLoading.EnableManualControlMode();
                GameLoading.MarkAsReadyToHide();
                t.Finish();
            }) { World = world });
        });
        Run(200);
        Assert.True(finishedAt > 0);
        Run(700);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The scene changes without the mark, but the finish event does not fire. 800 frames, about
    /// 13.3 seconds, leave room for the minimum time and the ten-second wait, and even after the
    /// reminder loading stays open until MarkAsReadyToHide is called.
    /// </summary>
    [Fact]
    public void In_manual_mode_loading_waits_for_ready_to_hide_and_reminds_after_ten_seconds()
    {
        Boot(null, new InitializerInitModule { manualControlMode = true });
        Run(200);
        Assert.Equal("Game", world.Scenes.Active.Name);
        Assert.True(finishedAt < 0);
        Run(600);
        Assert.Contains("[Loading]: Seems like you forget to call MarkAsReadyToHide method to finish the loading process.", log.Errors);
        Assert.True(finishedAt < 0);

        GameLoading.MarkAsReadyToHide();
        Run(3);
        Assert.True(finishedAt > 0);
    }

    /// <summary>
    /// The second initializer gets its settings and is switched on like the first, yet the static
    /// reference must still point to the first one.
    /// </summary>
    [Fact]
    public void A_second_initializer_skips_the_set_up()
    {
        Boot();
        Run(1);
        var first = Initializer.initializer;
        var other = new SceneObject(world, "Initializer 2");
        other.SetActive(false);
        var second = other.AddComponent<Initializer>();
        second.initSettings = new ProjectInitSettings();
        other.SetActive(true);
        Assert.Same(first, Initializer.initializer);
        Assert.False(second.IsPrimary);
    }

    [Fact]
    public void The_loading_screen_shows_the_messages_and_fades_out_after_loading()
    {
        Boot();
        world.Scenes.Add(new SceneDefinition("unused", _ => { }));
        var screen = new SceneObject(world, "Loading Screen");
        // Off until the text and image are assigned, for the same reason as the initializer's host
        // in Boot.
        screen.SetActive(false);
        var text = new SceneObject(world, "Text", screen.Transform).AddComponent<Engine.UI.Text>();
        var image = new SceneObject(world, "Background", screen.Transform).AddComponent<Engine.UI.Image>();
        var graphics = screen.AddComponent<LoadingGraphics>();
        graphics.loadingText = text;
        graphics.backgroundImage = image;
        screen.SetActive(true);
        Assert.Equal("Loading..", text.Value);

        GameLoading.SetLoadingMessage("Signing in");
        Assert.Equal("Signing in", text.Value);
        // 130 frames, about 2.17 seconds, pass the minimum time, so the text has changed but the
        // screen is still there. The 45 after that, 0.75 seconds, cover the fade. The image can
        // still be read after its screen is destroyed, which is how the final alpha is checked.
        Run(130);
        Assert.Equal("Done", text.Value);
        Assert.False(screen.IsDestroyed);
        Run(45);
        Assert.True(screen.IsDestroyed);
        Assert.Equal(0f, image.Color.A, 3);
    }

    /// <summary>
    /// 60000/1001 is about 59.94 and gives 59, so the rate is cut down to a whole number, not
    /// rounded. A usable display rate wins over the fallback (120 against 30), while a zero
    /// numerator or denominator gives the fallback, as does switching automatic off.
    /// </summary>
    [Theory]
    [InlineData(false, 60000u, 1001u, AllowedFrameRates.Rate60, 60)]
    [InlineData(true, 60000u, 1001u, AllowedFrameRates.Rate60, 59)]
    [InlineData(true, 120u, 1u, AllowedFrameRates.Rate30, 120)]
    [InlineData(true, 0u, 0u, AllowedFrameRates.Rate90, 90)]
    [InlineData(true, 60u, 0u, AllowedFrameRates.Rate30, 30)]
    public void Screen_settings_pick_the_frame_rate(bool automatic, uint numerator, uint denominator, AllowedFrameRates fallback, int expected)
    {
        var display = new DisplayInfo(540, 960) { RefreshNumerator = numerator, RefreshDenominator = denominator };
        var settings = new ScreenSettings { setFrameRateAutomatically = automatic, defaultFrameRate = fallback };
        Assert.Equal(expected, settings.TargetFrameRate(display));
    }

    [Fact]
    public void The_module_list_reads_each_module_s_settings_and_reports_bad_entries()
    {
        var parsed = ProjectInitSettings.Parse("""
            { "modules": [
              { "type": "ScreenSettings", "sleepTimeout": 15, "defaultFrameRate": 30 },
              null,
              { "type": "NoSuchModule" },
              { "type": "TweenInitModule", "tweensFrameCount": "many" }
            ] }
            """, world.Log, "settings.json");
        // Entries that cannot be read keep their place as null, so the positions in the list still
        // match the file.
        Assert.Equal(4, parsed.Modules.Count);
        var screen = parsed.GetModule<ScreenSettings>()!;
        Assert.Equal(15, screen.sleepTimeout);
        Assert.Equal(AllowedFrameRates.Rate30, screen.defaultFrameRate);
        Assert.Null(parsed.Modules[1]);
        Assert.Null(parsed.Modules[2]);
        Assert.Null(parsed.Modules[3]);
        // One unreadable value, "many" where a number belongs, loses the whole module; it is not
        // kept with a default for that field.
        Assert.Null(parsed.GetModule<TweenInitModule>());
        // Three places are null, yet just two errors are expected. The message counts from one, so
        // the unknown type at index 2 is reported as module #3.
        Assert.Equal(2, log.Errors.Count);
        Assert.StartsWith("settings.json, module #3: \"NoSuchModule\" is not a known module type", log.Errors[0]);
    }

    [Fact]
    public void Every_module_type_of_the_game_can_be_named_and_nothing_else_can()
    {
        var types = typeof(InitModule).Assembly.GetTypes().Where(t => !t.IsAbstract && typeof(InitModule).IsAssignableFrom(t)).ToArray();
        // Guards against an empty search result, with which the loop below would pass without
        // checking anything.
        Assert.Contains(typeof(ScreenSettings), types);
        foreach (var type in types)
        {
            // With two dollar signs, single braces are plain JSON text and double braces insert
            // the type name.
            var parsed = ProjectInitSettings.Parse($$"""{ "modules": [ { "type": "{{type.Name}}" } ] }""", world.Log, "settings.json");
            Assert.IsType(type, parsed.Modules[0]);
        }
        Assert.Empty(log.Errors);

        // A name has to match exactly: the base class, a namespace or assembly added to the name,
        // and different letter case are all refused. Each refusal logs one error, which is why the
        // log has to be empty before this point.
        string[] unknown = ["InitModule", "Corvel.ScreenSettings", "ScreenSettings, Game", "screenSettings", "ScreenSettings[]", ""];
        foreach (var name in unknown)
        {
            var parsed = ProjectInitSettings.Parse($$"""{ "modules": [ { "type": "{{name}}" } ] }""", world.Log, "settings.json");
            Assert.Null(parsed.Modules[0]);
        }
        Assert.Equal(unknown.Length, log.Errors.Count);
    }

    /// <summary>
    /// The module is given no template here. That is a warning and not an error, and loading
    /// carries on to the Game scene.
    /// </summary>
    [Fact]
    public void A_missing_system_message_template_warns_and_start_up_goes_on()
    {
        Boot(null, new InitializerInitModule());
        Run(200);
        Assert.Contains("The System Message prefab isn't linked. This may affect the user experience while playing your game.", log.Warnings);
        Assert.Equal("Game", world.Scenes.Active.Name);
    }

    [Fact]
    public void A_system_message_template_without_the_component_is_an_error()
    {
        // Registered before Boot, because the template is looked up while scene 0 loads; the error
        // is therefore in the log without a single frame being run.
        world.Templates.Register(new Template("Broken Message", (w, parent) => new SceneObject(w, "x", parent)));
        Boot(null, new InitializerInitModule { systemMessagesTemplate = "Broken Message" });
        Assert.Contains("The Linked System Message prefab doesn't have the SystemMessage component attached to it.", log.Errors);
    }

    [Fact]
    public void Cold_start_reset_clears_the_loading_state()
    {
        GameLoading.AddTask(new ProbeTask(events, "t"));
        GameLoading.EnableManualControlMode();
        GameLoading.MarkAsReadyToHide();
        GameLoading.SetLoadingMessage("x");
        var calls = 0;
        // Subscribed after "x" was set, so only the "y" sent after the reset could raise the
        // count. Zero calls shows that the reset drops subscribers as well as tasks and flags.
        GameLoading.OnLoading += (_, _) => calls++;
        GameLoading.ResetForColdStart();
        GameLoading.SetLoadingMessage("y");
        Assert.Empty(GameLoading.LoadingTasks);
        Assert.False(GameLoading.ManualControlMode);
        Assert.False(GameLoading.IsReadyToHide);
        Assert.Equal(0, calls);
    }
}
