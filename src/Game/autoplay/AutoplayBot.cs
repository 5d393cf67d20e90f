using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>
/// A bot that plays: from the main menu it starts a level, steers towards the better gate of each row and
/// around what the squad cannot shoot down in time, waits for the result, presses on and goes back to the
/// menu. Every level it plays is written to <see cref="Report"/>. It lives on an object that survives scene
/// changes and drives the game only through what a player can do (the play button, the drag, the result
/// page's button).
/// </summary>
public sealed class AutoplayBot : Component, IUpdatable
{
    public const float ROW_TOLERANCE = 0.5f;
    public const float LOOK_AHEAD = 30f;
    public const float DANGER_AHEAD = 14f;
    public const float LANE_HALF_WIDTH = 1.1f;
    public const float DECIDE_AHEAD = 8f;
    public const int STEADY_AFTER_FRAMES = 120;
    public const float SOLDIER_HALF_WIDTH = 0.3f;
    public const float DODGE_MARGIN = 0.25f;
    public const float BEHIND_MARGIN = 0.5f;

    private enum State { Menu, Playing, Result, Returning }

    private State state = State.Menu;
    private int waitFrames;
    private long platformWaitStart;
    private int levelsStarted;
    private int moneyAtStart;
    private LevelRunResult? current;
    private Action<bool>? onLevelFinished;
    private Action<UIPage, Type>? onPageClosed;
    private Random careless = new(1);
    private float carelessRowZ = float.NaN;
    private float carelessX;

    // The player's progress through a level range: every run of a level starts from the money and upgrade stages
    // the player had after the level before it; after the last run the median earnings are added and spent.
    private int progressLevel = -1;
    private int progressMoney;
    private int[] progressStages = [];
    private readonly List<double> progressEarnings = new();
    private readonly Dictionary<int, int> upgradesAffordable = new();
    private readonly List<(float Left, float Right, float Hp)> hazards = new();

    public AutoplaySettings Settings { get; private set; } = new();

    public AutoplayReport Report { get; } = new();

    /// <summary>True while a level is being played past its first frames, in a run after the first: the pools are warm.</summary>
    public bool InSteadyPlay => state == State.Playing && current is not null && GameController.IsGameplayActive
        && current.Frames >= STEADY_AFTER_FRAMES && levelsStarted > 1
        && (Settings.MeasureLevel is not int measured || current.LevelNumber == measured);

    /// <summary>The x the bot is steering the squad's target towards this frame.</summary>
    public float TargetX { get; private set; }

    /// <summary>Starts the bot in <paramref name="world"/>; it plays from the next main menu on.</summary>
    public static AutoplayBot Enable(World world, AutoplaySettings? settings = null)
    {
        var host = new SceneObject(world, "Autoplay");
        host.DontDestroyOnLoad();
        var bot = host.AddComponent<AutoplayBot>();
        host.AddComponent<PlatformScreenAnswerer>();
        bot.Settings = settings ?? new AutoplaySettings();
        bot.Report.Policy = bot.Settings.Policy == AutoplayPolicy.Good ? "good" : "careless";
        return bot;
    }

    protected override void OnEnabled()
    {
        onLevelFinished ??= OnLevelFinished;
        onPageClosed ??= OnPageClosed;
        GameController.LevelFinished -= onLevelFinished;
        GameController.LevelFinished += onLevelFinished;
        UIController.PageClosed -= onPageClosed;
        UIController.PageClosed += onPageClosed;
    }

    protected override void OnDisabled()
    {
        if (onLevelFinished is not null) GameController.LevelFinished -= onLevelFinished;
        if (onPageClosed is not null) UIController.PageClosed -= onPageClosed;
    }

    /// <summary>Ends the run: a level still being played is recorded as running.</summary>
    public AutoplayReport Stop()
    {
        EndPlatformWait();
        if (current is not null && state == State.Playing)
        {
            current.Outcome = LevelRunResult.RUNNING;
            current.SquadSize = PlayerBehavior.Instance?.Characters.Count ?? 0;
            current.MoneyEarned = Money - moneyAtStart;
            current = null;
        }
        if (!Report.Finished)
        {
            if (state == State.Menu) CloseProgressLevel();
            Report.Finished = true;
            Report.Balance = BalanceTable.From(Report.Levels, upgradesAffordable);
        }
        return Report;
    }

    public void Update()
    {
        if (Report.Finished || GameController.Instance is null) return;
        switch (state)
        {
            case State.Menu:
                UpdateMenu();
                break;
            case State.Playing:
                UpdatePlaying();
                break;
            case State.Result:
                UpdateResult();
                break;
            case State.Returning:
                if (UIController.IsPageDisplayed<UIMainMenu>()) FinishReturn();
                break;
        }
    }

    private void UpdateMenu()
    {
        if (!UIController.IsPageDisplayed<UIMainMenu>()) return;
        var another = PlaysAnotherLevel();
        // Before another level the bridge finishes what the last one asked of it, so none of it runs into play.
        if (waitFrames++ < Settings.PageDelayFrames || (another && !PlatformSettled())) return;
        waitFrames = 0;
        if (Settings.HeapEvery > 0 && levelsStarted > 0 && levelsStarted % Settings.HeapEvery == 0 && Report.Heap.Count < levelsStarted / Settings.HeapEvery)
        {
            Report.Heap.Add(HeapSample.Take(levelsStarted));
        }
        if (!another)
        {
            Stop();
            return;
        }
        int? seed = null;
        if (Settings.BaseSeed is int baseSeed)
        {
            seed = baseSeed + levelsStarted;
            World.Random.Reseed(seed.Value);
        }
        careless = new Random(seed ?? levelsStarted + 1);
        carelessRowZ = float.NaN;
        if (Settings.FirstLevel is int first)
        {
            var runs = Math.Max(1, Settings.RunsPerLevel);
            var index = first + levelsStarted / runs;
            if (Settings.BuyUpgrades) EnterProgressLevel(index);
            if (GameController.Save is { } save && (seed is not null || save.LevelNumber != index || LevelController.LoadedLevelIndex != index || !LevelController.LevelLoaded))
            {
                GameController.SetLevelNumber(index);
                LevelController.LoadLevel(index);
            }
        }
        var play = UIController.GetPage<UIMainMenu>()?.playButton;
        if (play is null) return;
        moneyAtStart = Money;
        play.Click();
        if (!GameController.IsGameplayActive) return; // the level could not be started; try again later
        levelsStarted++;
        current = new LevelRunResult
        {
            LevelIndex = LevelController.LoadedLevelIndex,
            LevelNumber = GameController.LevelNumber + 1,
            Seed = seed,
            MoneyAtStart = moneyAtStart,
            Upgrades = UpgradeShopper.Describe(),
        };
        Report.Levels.Add(current);
        state = State.Playing;
    }

    private void UpdatePlaying()
    {
        if (current is null) return;
        current.Frames++;
        current.Seconds += World.Time.DeltaTime;
        // The steady stretch begins after this frame. The collections of the level's start end first, and the
        // finalizer work they hand over: in real time that is long done by now, headless it would reach into it.
        if (current.Frames == STEADY_AFTER_FRAMES - 1) Engine.Hosting.FinalizerWork.FinishQueued();
        if (current.SquadAtFirstFinish is null && LevelController.StageId >= 2)
        {
            current.SquadAtFirstFinish = PlayerBehavior.Instance?.Characters.Count ?? 0;
        }
        if (current.Frames > Settings.MaxFramesPerLevel)
        {
            Stop();
            return;
        }
        if (GameController.IsGameplayActive) Steer();
    }

    private void OnLevelFinished(bool won)
    {
        if (current is null || state != State.Playing) return;
        current.Outcome = won ? LevelRunResult.WON : LevelRunResult.FAILED;
        current.SquadSize = PlayerBehavior.Instance?.Characters.Count ?? 0;
        state = State.Result;
        waitFrames = 0;
    }

    private void UpdateResult()
    {
        if (waitFrames++ < Settings.PageDelayFrames) return;
        var button = UIController.IsPageDisplayed<UIComplete>() ? UIController.GetPage<UIComplete>()?.noThanksButton
            : UIController.IsPageDisplayed<UIGameOver>() ? UIController.GetPage<UIGameOver>()?.noThanksButton
            : null;
        if (button is null || !button.IsInteractable) return;
        button.Click();
        state = State.Returning;
    }

    /// <summary>Whether the bot starts another level from the menu, or its run is over (its level limit or the end of its range).</summary>
    private bool PlaysAnotherLevel()
    {
        if (Settings.MaxLevels > 0 && levelsStarted >= Settings.MaxLevels) return false;
        if (Settings.FirstLevel is not int first || Settings.LastLevel is not int last) return true;
        return first + levelsStarted / Math.Max(1, Settings.RunsPerLevel) <= last;
    }

    /// <summary>Whether the platform has done what play asked of it, or the bot has waited for it long enough.</summary>
    private bool PlatformSettled()
    {
        if (Settings.PlatformBusy is not { } busy || !busy())
        {
            EndPlatformWait();
            return true;
        }
        if (platformWaitStart == 0)
        {
            platformWaitStart = Stopwatch.GetTimestamp();
            // A wait on the outside: headless frames keep pace with the wall clock until it is over, so the wait
            // adds to the game's time what it takes in real time rather than a frame for every spin of the loop.
            World.Time.WaitOnOutsideWork(busy);
        }
        if (Stopwatch.GetElapsedTime(platformWaitStart) < Settings.PlatformWaitLimit) return false;
        EndPlatformWait();
        return true;
    }

    private void EndPlatformWait()
    {
        if (platformWaitStart == 0) return;
        platformWaitStart = 0;
        World.Time.WaitOnOutsideWork(null);
    }

    private void OnPageClosed(UIPage page, Type type)
    {
        if (state == State.Returning && UIController.IsPageDisplayed<UIMainMenu>()) FinishReturn();
    }

    private void FinishReturn()
    {
        if (current is not null)
        {
            current.MoneyEarned = Money - moneyAtStart;
            if (Settings.BuyUpgrades)
            {
                if (Settings.FirstLevel is null) upgradesAffordable[current.LevelNumber] = UpgradeShopper.BuyWhatMoneyAllows();
                else progressEarnings.Add(current.MoneyEarned);
            }
        }
        current = null;
        state = State.Menu;
        waitFrames = 0;
    }

    private void EnterProgressLevel(int index)
    {
        if (!CurrencyController.IsInitialized) return;
        if (index != progressLevel)
        {
            if (progressLevel < 0)
            {
                progressMoney = Money;
                progressStages = UpgradeShopper.Stages();
            }
            else
            {
                CloseProgressLevel();
            }
            progressLevel = index;
            if (Settings.UpgradePlan is { } plan && plan.TryGet(index + 1, out var money, out var stages))
            {
                progressMoney = money;
                progressStages = stages;
            }
        }
        CurrencyController.Set(CurrencyType.Money, progressMoney);
        UpgradeShopper.SetStages(progressStages);
    }

    /// <summary>After the last run of a level: the player earns the median of its runs and buys what that money allows.</summary>
    private void CloseProgressLevel()
    {
        if (progressLevel < 0 || progressEarnings.Count == 0 || !CurrencyController.IsInitialized) return;
        var earned = (int)Math.Round(BalanceTable.Median(progressEarnings), MidpointRounding.ToEven);
        progressEarnings.Clear();
        CurrencyController.Set(CurrencyType.Money, progressMoney + earned);
        UpgradeShopper.SetStages(progressStages);
        upgradesAffordable[progressLevel + 1] = UpgradeShopper.BuyWhatMoneyAllows();
        progressMoney = Money;
        progressStages = UpgradeShopper.Stages();
    }

    private static int Money => CurrencyController.IsInitialized ? CurrencyController.Get(CurrencyType.Money) : 0;

    private void Steer()
    {
        var mode = MovementManager.CurrentMovementMode;
        var squad = PlayerBehavior.Instance;
        var input = UIController.GetPage<UIGame>()?.InputHandler;
        if (mode is null || squad is null || input is null) return;

        var squadZ = squad.Transform.Position.Z;
        TargetX = Settings.Policy == AutoplayPolicy.Good ? ChooseGoodX(squadZ, mode) : ChooseCarelessX(squadZ, mode);

        var dx = TargetX - mode.Position.X;
        if (MathF.Abs(dx) < 0.02f) return;
        var sensitivity = input.dragSensitivity <= 0f ? 1f : input.dragSensitivity;
        var maxStep = input.keyboardScreensPerSecond * sensitivity * World.Time.UnscaledDeltaTime;
        dx = Math.Clamp(dx, -maxStep, maxStep);
        input.Drag(new Vector2(dx / sensitivity * Math.Max(1, World.Display.Width), 0f));
    }

    /// <summary>A gate of each row at random, whatever it gives and whatever stands in the way.</summary>
    private float ChooseCarelessX(float squadZ, MovementMode mode)
    {
        var first = NextGateRow(squadZ);
        var spawner = LevelController.LevelSpawner;
        if (first is null || spawner is null) return carelessX;
        var rowZ = first.Transform.Position.Z;
        if (!float.IsNaN(carelessRowZ) && MathF.Abs(rowZ - carelessRowZ) <= ROW_TOLERANCE) return carelessX;
        carelessRowZ = rowZ;
        var gates = spawner.Gates;
        var count = 0;
        for (var i = 0; i < gates.Count; i++) if (InRow(gates[i], rowZ)) count++;
        var pick = careless.Next(count);
        for (var i = 0; i < gates.Count; i++)
        {
            if (!InRow(gates[i], rowZ)) continue;
            if (pick-- == 0)
            {
                carelessX = gates[i].Transform.Position.X;
                break;
            }
        }
        var (left, right) = Bounds(mode);
        carelessX = Math.Clamp(carelessX, left, right);
        return carelessX;
    }

    private static bool InRow(GateBehavior g, float rowZ) => g.IsOpen && MathF.Abs(g.Transform.Position.Z - rowZ) <= ROW_TOLERANCE;

    private float ChooseGoodX(float squadZ, MovementMode mode)
    {
        var spawner = LevelController.LevelSpawner;
        var best = 0f;
        var first = NextGateRow(squadZ);
        if (first is not null && spawner is not null)
        {
            var rowZ = first.Transform.Position.Z;
            var bestScore = float.NegativeInfinity;
            var shootX = float.NaN;
            var shootScore = float.PositiveInfinity;
            var gates = spawner.Gates;
            for (var i = 0; i < gates.Count; i++)
            {
                var g = gates[i];
                if (!InRow(g, rowZ)) continue;
                var score = GateScore.Of(g);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = g.Transform.Position.X;
                }
                // A gate that improves when shot is worth shooting while the row is still far enough to switch lanes.
                if (g is NumericalGateBehavior { UpdateOnHit: true } && score < shootScore)
                {
                    shootScore = score;
                    shootX = g.Transform.Position.X;
                }
            }
            if (!float.IsNaN(shootX) && shootScore < bestScore && rowZ - squadZ > DECIDE_AHEAD) best = shootX;
        }
        return AvoidDanger(best, squadZ, mode);
    }

    /// <summary>The first gate of the nearest row ahead that can still be taken, or null.</summary>
    private static GateBehavior? NextGateRow(float squadZ)
    {
        var spawner = LevelController.LevelSpawner;
        if (spawner is null) return null;
        GateBehavior? nearest = null;
        var gates = spawner.Gates;
        for (var i = 0; i < gates.Count; i++)
        {
            var g = gates[i];
            if (!g.IsOpen) continue;
            var z = g.Transform.Position.Z;
            if (z < squadZ + 0.3f || z > squadZ + LOOK_AHEAD) continue;
            if (nearest is null || z < nearest.Transform.Position.Z - ROW_TOLERANCE) nearest = g;
        }
        return nearest;
    }

    /// <summary>
    /// Moves the target off the obstacles and enemies ahead and alongside that the squad cannot shoot down before it
    /// gets there, by their real width and the squad's: to the nearest place across the road where it runs into
    /// nothing, or, when there is none, where what it runs into has the least health in all (two crates in one lane
    /// count as both).
    /// </summary>
    private float AvoidDanger(float x, float squadZ, MovementMode mode)
    {
        var spawner = LevelController.LevelSpawner;
        var squad = PlayerBehavior.Instance;
        if (spawner is null || squad is null) return x;
        var dps = 0f;
        var squadX = mode.Position.X;
        var squadHalfWidth = 0f;
        var chars = squad.Characters;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            dps += c.Damage * c.FireRate * Math.Max(1, c.GunBehavior?.GunData?.bulletsCount ?? 1);
            var half = c.characterCollider is { } collider ? collider.WorldBounds.Size.X * 0.5f : SOLDIER_HALF_WIDTH;
            squadHalfWidth = Math.Max(squadHalfWidth, MathF.Abs(c.Transform.Position.X - squadX) + half);
        }
        if (chars.Count == 0) squadHalfWidth = SOLDIER_HALF_WIDTH;
        var speed = mode.ModeData.ForwardSpeed + (mode.ModeData.ObstaclesMovementEnabled ? mode.ModeData.ObstaclesMovementSpeed : 0f);
        if (speed <= 0.1f) speed = 0.1f;

        hazards.Clear();
        var obstacles = spawner.Obstacles;
        for (var i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (!o.IsInited || o.IsBroken || !o.SceneObject.ActiveInHierarchy) continue;
            AddHazard(o.obstacleCollider, o.Transform.Position, o.Health, squadZ, dps, speed, squadHalfWidth);
        }
        var enemies = spawner.Enemies;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.IsInited || !e.SceneObject.ActiveInHierarchy || e.Health.CurrentHealth <= 0f) continue;
            AddHazard(e.enemyCollider, e.Transform.Position, e.Health.CurrentHealth, squadZ, dps, speed, squadHalfWidth);
        }
        if (hazards.Count == 0) return x;

        var (left, right) = Bounds(mode);
        var best = Math.Clamp(x, left, right);
        var bestCost = HealthInTheWay(best);
        if (bestCost == 0f) return best;
        for (var i = 0; i < hazards.Count; i++)
        {
            for (var side = 0; side < 2; side++)
            {
                var candidate = Math.Clamp(side == 0 ? hazards[i].Left - DODGE_MARGIN : hazards[i].Right + DODGE_MARGIN, left, right);
                var cost = HealthInTheWay(candidate);
                if (cost < bestCost || (cost == bestCost && MathF.Abs(candidate - x) < MathF.Abs(best - x)))
                {
                    best = candidate;
                    bestCost = cost;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Notes an obstacle or enemy that lies between just behind the squad's front and <see cref="DANGER_AHEAD"/>
    /// ahead, unless the squad shoots it down before it gets there, as the stretch of squad centres that would touch it.
    /// </summary>
    private void AddHazard(Engine.Physics.Collider? collider, Vector3 position, float hp, float squadZ, float dps, float speed, float squadHalfWidth)
    {
        var bounds = collider is not null ? collider.WorldBounds : new Engine.Physics.Bounds(position - new Vector3(LANE_HALF_WIDTH), position + new Vector3(LANE_HALF_WIDTH));
        if (bounds.Max.Z < squadZ - BEHIND_MARGIN || bounds.Min.Z > squadZ + DANGER_AHEAD) return;
        var dz = bounds.Min.Z - squadZ;
        if (dz > 0f && hp <= dps * (dz / speed)) return;
        hazards.Add((bounds.Min.X - squadHalfWidth, bounds.Max.X + squadHalfWidth, hp));
    }

    /// <summary>The health of everything noted that the squad would run into with its centre at <paramref name="x"/>.</summary>
    private float HealthInTheWay(float x)
    {
        var sum = 0f;
        for (var i = 0; i < hazards.Count; i++) if (x > hazards[i].Left && x < hazards[i].Right) sum += hazards[i].Hp;
        return sum;
    }

    private static (float Left, float Right) Bounds(MovementMode mode) => mode switch
    {
        ClassicMovementMode c => (c.leftBoundary, c.rightBoundary),
        SidewaysMovementMode s => (s.leftBoundary, s.rightBoundary),
        _ => (-3f, 3f),
    };

    protected override void OnDestroyed() => OnDisabled();
}
