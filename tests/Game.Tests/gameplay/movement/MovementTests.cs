/*
 * Covers steering and forward motion at three levels: the movement modes on their own, the
 * database that supplies their speeds, and a running game scene. In the scene, pointer, key and
 * gamepad input reaches the current mode through the input handler, the mode moves a target
 * position, and the squad follows it, while opposite movers come towards the squad.
 * MovementManager, UIController and the squad are static, so the class shares the collection that
 * keeps such tests from running in parallel.
 */
using System.Numerics;
using Corvel;
using Engine;
using Game.Tests.Startup;

namespace Game.Tests.Gameplay.Movement;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class MovementTests
{
    /// <summary>
    /// Forward speed is enabled for Classic alone; for another type the value is stored with its
    /// toggle off.
    /// </summary>
    private static MovementModeData Data(MovementModeType type, float forward, bool obstaclesMove, float obstacleSpeed) => new()
    {
        movementModeType = type,
        forwardSpeed = new FloatToggle(type == MovementModeType.Classic, forward),
        obstaclesMovementSpeed = new FloatToggle(obstaclesMove, obstacleSpeed),
    };

    [Theory]
    [InlineData(MovementModeType.Classic)]
    [InlineData(MovementModeType.Sideways)]
    public void On_a_road_six_wide_the_target_stays_within_three_either_way(MovementModeType type)
    {
        var clock = new World().Time;
        MovementMode mode;
        if (type == MovementModeType.Classic)
        {
            var c = new ClassicMovementMode(Data(type, 5f, false, 0f), clock);
            c.SetRoadWidth(6f);
            mode = c;
        }
        else
        {
            var s = new SidewaysMovementMode(Data(type, 0f, true, 5f), clock);
            s.SetRoadWidth(6f);
            mode = s;
        }
        mode.SetPosition(new Vector3(0f, 0f, 4f));
        // Fifty drags of 0.4 add up to 20, far past the boundary at half the road's width, so X
        // stops at 3. The vertical part of a drag leaves the position alone, and a NaN drag is
        // dropped, keeping the last X instead of spoiling it for good.
        for (var i = 0; i < 50; i++) mode.ProcessPointerInput(new Vector2(0.4f, 3f));
        Assert.Equal(new Vector3(3f, 0f, 4f), mode.Position);
        mode.ProcessPointerInput(new Vector2(-100f, 0f));
        Assert.Equal(new Vector3(-3f, 0f, 4f), mode.Position);
        mode.ProcessPointerInput(new Vector2(float.NaN, 0f));
        Assert.Equal(-3f, mode.Position.X);
        mode.Reset();
        Assert.Equal(Vector3.Zero, mode.Position);
    }

    [Fact]
    public void The_mode_database_reads_its_file_and_skips_broken_records_with_a_message()
    {
        var log = new Engine.Diagnostics.Log();
        var sink = new Engine.Diagnostics.CapturingLogSink();
        log.AddSink(sink);
        // Of the four records the first and last are kept. The second has an unknown type and the
        // third a negative speed; each costs one error and does not stop the reading. Messages
        // count records from zero, so the second is #1.
        const string json = """
            { "movementModes": [
              { "movementModeType": "Classic", "forwardSpeed": { "enabled": true, "value": 7 } },
              { "movementModeType": 5 },
              { "movementModeType": "Sideways", "obstaclesMovementSpeed": { "enabled": true, "value": -2 } },
              { "movementModeType": "Sideways", "forwardSpeed": { "enabled": false, "value": 0 }, "obstaclesMovementSpeed": { "enabled": true, "value": 6 } }
            ] }
            """;
        var db = MovementModeDatabase.FromJson(json, "movement/MovementModes.json", log)!;
        Assert.Equal(2, db.ModesCount);
        Assert.Equal(7f, db.GetModeData(MovementModeType.Classic)!.ForwardSpeed);
        Assert.Equal(6f, db.GetModeData(MovementModeType.Sideways)!.ObstaclesMovementSpeed);
        Assert.Equal(2, sink.Errors.Count);
        Assert.Contains("movement mode #1 has the unknown type 5", sink.Errors[0]);
        // Text that is not JSON gives null and no exception. It is parsed after the error count is
        // checked, so whatever it logs cannot disturb that count.
        Assert.Null(MovementModeDatabase.FromJson("{ not json", "x.json", log));
    }

    /// <summary>
    /// Guards the content file and not the code: Classic must move the squad forward, while
    /// Sideways holds the squad and moves the obstacles.
    /// </summary>
    [Fact]
    public void The_shipped_modes_cover_both_movement_types()
    {
        var world = new World();
        var db = MovementModeDatabase.Load(world.Content, world.Log)!;
        Assert.True(db.GetModeData(MovementModeType.Classic)!.ForwardMovementEnabled);
        var sideways = db.GetModeData(MovementModeType.Sideways)!;
        Assert.False(sideways.ForwardMovementEnabled);
        Assert.True(sideways.ObstaclesMovementEnabled);
    }

    private static GameSceneFixture Game() => new();

    [Fact]
    public void While_gameplay_is_inactive_nothing_moves_but_drags_still_steer_within_the_road()
    {
        using var game = Game();
        game.Frames(3);
        var squad = PlayerBehavior.Instance!;
        var mode = MovementManager.CurrentMovementMode!;
        // StartLevel is not called here, so the mover stays at 30 although it is registered and
        // has a speed: both the target and the movers wait for gameplay to be active.
        var mover = PlaceMover(game.World, new Vector3(0f, 0f, 30f), speed: 5f);
        var z = mode.Position.Z;
        game.Frames(60);
        Assert.Equal(z, mode.Position.Z);
        Assert.Equal(30f, mover.Transform.Position.Z);

        var handler = UIController.GetPage<UIGame>()!.InputHandler!;
        // A drag of ten screen widths goes far beyond the road, so the target must stop exactly at
        // the right boundary.
        handler.Drag(new Vector2(game.World.Display.Width * 10f, 0f));
        Assert.Equal(((ClassicMovementMode)mode).rightBoundary, mode.Position.X);
    }

    [Fact]
    public void A_running_classic_level_moves_the_target_forward_at_the_mode_speed()
    {
        using var game = Game();
        game.Frames(3);
        GameController.StartLevel();
        // One frame runs before z is read, so the measured stretch starts with the level already
        // moving. The 60 frames after it are one second, which makes the distance equal to the
        // speed, to one decimal.
        game.Frames(1);
        var mode = MovementManager.CurrentMovementMode!;
        var z = mode.Position.Z;
        game.Frames(60);
        Assert.Equal(z + mode.ModeData.ForwardSpeed, mode.Position.Z, 1);
        Assert.Equal(mode.Position.Z, PlayerBehavior.Instance!.Transform.Position.Z, 3);
    }

    [Fact]
    public void Opposite_movers_register_once_and_approach_at_the_mode_speed_times_their_multiplier()
    {
        using var game = Game();
        game.Frames(3);
        GameController.StartLevel();
        // A speed of 0 makes PlaceMover leave the speed unset, so the multiplier can be put in
        // place first. Speed 3 times 2 gives 6 units in one second towards the squad, from 40 to
        // 34.
        var mover = PlaceMover(game.World, new Vector3(0f, 0f, 40f), speed: 0f);
        mover.speedMultiplier = new FloatToggle(true, 2f);
        mover.SetMoveSpeed(true, 3f);
        var count = MovementManager.OppositeMovers.Count;
        // PlaceMover has already registered the mover, so this second call must leave the list as
        // it is; a double entry could move it twice a frame.
        MovementManager.RegisterOppositeMover(mover);
        Assert.Equal(count, MovementManager.OppositeMovers.Count);

        game.Frames(60);
        Assert.Equal(40f - 6f, mover.Transform.Position.Z, 1);

        MovementManager.StopMoving();
        Assert.False(mover.IsMoving);
        Assert.False(PlayerBehavior.Instance!.IsMovingForward);
        MovementManager.RemoveOppositeMover(mover);
        Assert.DoesNotContain(mover, MovementManager.OppositeMovers);
    }

    [Fact]
    public void Keys_and_the_gamepad_steer_through_the_drag_path()
    {
        using var game = Game();
        game.Frames(3);
        GameController.StartLevel();
        game.Frames(1);
        var mode = MovementManager.CurrentMovementMode!;
        var handler = UIController.GetPage<UIGame>()!.InputHandler!;
        var dragged = 0;
        handler.OnPointerDragged += _ => dragged++;

        game.World.Input.SetKey(Engine.Input.Key.D, true);
        game.Frames(10);
        game.World.Input.SetKey(Engine.Input.Key.D, false);
        Assert.True(mode.Position.X > 0.5f);
        // A held key makes one drag per frame, so ten frames raise the handler's event ten times,
        // just as a pointer would.
        Assert.Equal(10, dragged);

        game.World.Input.GamepadHorizontal = -1f;
        game.Frames(120);
        Assert.Equal(((ClassicMovementMode)mode).leftBoundary, mode.Position.X);
        game.World.Input.GamepadHorizontal = 0.05f; // inside the dead zone
        // The stick leans right while the target rests on the left boundary, so drift would show
        // as a changed X and not be hidden by the clamp.
        var x = mode.Position.X;
        game.Frames(10);
        Assert.Equal(x, mode.Position.X);
    }

    [Fact]
    public void A_drag_across_the_whole_screen_moves_the_target_by_the_sensitivity()
    {
        using var game = Game();
        game.Frames(3);
        var mode = MovementManager.CurrentMovementMode!;
        var handler = UIController.GetPage<UIGame>()!.InputHandler!;
        handler.dragSensitivity = 2f;
        handler.PointerDown(new Vector2(100f, 500f));
        Assert.True(handler.IsPointerDown);
        handler.PointerDrag(new Vector2(100f + game.World.Display.Width, 900f));
        Assert.Equal(2f, mode.Position.X, 4);
        // A drag is measured as a share of the screen on each axis, times the sensitivity: the
        // full width gives 1 * 2 = 2, and 400 pixels down give 400 / height * 2. The same 2 is the
        // target's shift in world units.
        Assert.Equal(new Vector2(2f, 400f / game.World.Display.Height * 2f), handler.DragDirection);
        handler.PointerUp(new Vector2(0f, 0f));
        Assert.False(handler.IsPointerDown);
    }

    [Fact]
    public void A_level_whose_mode_has_no_data_says_so_and_runs_on_the_built_in_speeds()
    {
        using var game = Game();
        game.Frames(3);
        var manager = LevelController.MovementManager!;
        manager.database!.movementModes.RemoveAll(m => m.movementModeType == MovementModeType.Classic);
        // The level is loaded again because the mode is chosen at loading; removing the record
        // alone would leave the current mode in use. The missing data is logged as an error, yet
        // loading succeeds and the squad still gets past its spawn point.
        Assert.True(LevelController.LoadLevel(0));
        Assert.Contains("There is no movement mode data of type 'Classic' in the MovementModeDatabase! The built-in Classic speeds are used.", game.Log.Errors);
        var mode = Assert.IsType<ClassicMovementMode>(MovementManager.CurrentMovementMode);
        Assert.True(mode.ModeData.ForwardSpeed > 0f);
        GameController.StartLevel();
        game.Frames(30);
        Assert.True(PlayerBehavior.Instance!.Transform.Position.Z > LevelController.LevelData!.playerSpawnPositionZ);
    }

    /// <summary>
    /// Registers the mover at once. A speed of 0 or less is not set, which leaves the caller to
    /// call SetMoveSpeed later.
    /// </summary>
    private static OppositeMover PlaceMover(World world, Vector3 position, float speed)
    {
        var o = new SceneObject(world, "Mover");
        o.Transform.Position = position;
        var mover = o.AddComponent<OppositeMover>();
        mover.RegisterMovement();
        if (speed > 0f) mover.SetMoveSpeed(true, speed);
        return mover;
    }
}
