/*
 * Checks how levels are loaded, refused and replaced, by running a whole game scene and reading
 * the results back from the controllers. Most tests start from Booted, edit the level database in
 * memory, call LevelController.LoadLevel and then look at the loaded level, the log, the camera
 * rig or the squad. The controllers are reached through static members, so a fixture has to be
 * disposed before another one starts; the using statements see to that. CopyOf builds altered
 * levels for the refusal and camera tests, and LiveObjects turns a scene into a sorted list that
 * can be compared.
 */
using Corvel;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Startup;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class LevelControllerTests
{
    private static GameSceneFixture Booted()
    {
        var game = new GameSceneFixture();
        game.Frames(3);
        return game;
    }

    /// <summary>
    /// Copies the fields listed here and no others, then applies the change. The two lists are new
    /// but their elements are shared with the source, so a change may clear or extend a list
    /// freely, while editing an element would alter the source level too.
    /// </summary>
    private static LevelData CopyOf(LevelData source, Action<LevelData> change)
    {
        var copy = new LevelData
        {
            movementMode = source.movementMode,
            cameraDataId = source.cameraDataId,
            playerSpawnPositionZ = source.playerSpawnPositionZ,
            characterType = source.characterType,
            rewardAmount = source.rewardAmount,
        };
        copy.roadsData.AddRange(source.roadsData);
        copy.finishLevelData.AddRange(source.finishLevelData);
        change(copy);
        return copy;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_number_past_the_end_plays_the_last_level_or_a_random_one(bool randomize)
    {
        using var game = Booted();
        var db = LevelController.Database!;
        // Leaves levels 0 to 2, so the index 5 used below lies past the end. RemoveRange throws if
        // the database holds fewer than three levels.
        db.levels.RemoveRange(3, db.levels.Count - 3);
        GameController.Instance!.data!.randomizeLevelsAfterReachingLast = randomize;

        var seen = new HashSet<int>();
        // One random pick could land on the last level by chance. Forty loads make it very
        // unlikely that a random choice shows a single index, while the fixed choice has to give 2
        // each time.
        for (var i = 0; i < 40; i++)
        {
            Assert.True(LevelController.LoadLevel(5));
            seen.Add(LevelController.LoadedLevelIndex);
            Assert.Same(db.levels[LevelController.LoadedLevelIndex], LevelController.LevelData);
        }
        if (randomize) Assert.True(seen.Count > 1 && seen.IsSubsetOf(new[] { 0, 1, 2 }), string.Join(",", seen));
        else Assert.Equal(new[] { 2 }, seen);
        // Loading a level does not move the player's own level number, even when another index was
        // chosen in its place.
        Assert.Equal(0, GameController.LevelNumber);
    }

    [Fact]
    public void Loading_a_level_clears_the_one_before_and_always_starts_in_stage_one()
    {
        using var game = Booted();
        // Copied to a new list, so the old gates can still be examined after the load has changed
        // the spawner's own list.
        var firstGates = new List<GateBehavior>(LevelController.LevelSpawner!.Gates);
        Assert.NotEmpty(firstGates);
        // Leaves stage one first; otherwise the StageId check below would pass even if loading
        // reset nothing.
        LevelController.ReachedSecondStage();

        Assert.True(LevelController.LoadLevel(1));
        Assert.Equal(1, LevelController.StageId);
        Assert.Equal(LevelController.LevelData!.gatesData.Count, LevelController.LevelSpawner.Gates.Count);
        var live = 0;
        // A gate from the first level may be used again in the second, so an active old gate
        // counts as left over only when the spawner no longer lists it.
        foreach (var g in firstGates) if (g.SceneObject.ActiveSelf && !LevelController.LevelSpawner.Gates.Contains(g)) live++;
        Assert.Equal(0, live);
        Assert.Empty(game.Errors());
    }

    // Every object switched on in the game scene, by place in the tree (pool indices left out). An effect that is not
    // playing shows nothing whether it is switched on or not (a played one is switched off when it ends), so idle
    // effects are left out too.
    private static List<string> LiveObjects(GameSceneFixture game)
    {
        var found = new List<string>();
        void Walk(Transform t, string path)
        {
            var o = t.SceneObject;
            if (!o.ActiveInHierarchy) return;
            // An idle effect that has children is still walked, because the children may be
            // visible in their own right.
            if (o.GetComponent<ParticleSystem>() is { } effect && !effect.IsAlive() && t.ChildCount == 0) return;
            // Strips a trailing space, "e" and digits: "Gate e12" becomes "Gate". Without this,
            // two equal scenes would differ by which pooled copy they happened to use.
            var here = path + "/" + System.Text.RegularExpressions.Regex.Replace(o.Name, @" e[0-9]+$", "");
            found.Add(here);
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), here);
        }
        foreach (var root in game.World.Scenes.Active.Roots) Walk(root.Transform, "");
        // Sorting removes the effect of sibling order. Duplicates stay in the list, so a missing
        // or an extra copy still makes the comparison fail.
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    [Fact]
    public void A_level_laid_after_a_played_one_was_taken_down_is_the_level_a_fresh_game_lays()
    {
        const int next = 7;
        List<string> fresh;
        // The block ends the fresh game before the played one starts, and only the list of strings
        // outlives it.
        using (var game = Booted())
        {
            GameController.Unload(null);
            Assert.True(LevelController.LoadLevel(next));
            game.Frames(1);
            fresh = LiveObjects(game);
        }

        using var played = GameSceneFixture.StartedLevel();
        played.Frames(900); // soldiers join and fall, guns fire, obstacles break
        GameController.ReturnToMainMenu();
        // From here the steps match those of the fresh game, unload, load and one frame, so any
        // difference comes from what was played before.
        GameController.Unload(null);
        Assert.True(LevelController.LoadLevel(next));
        played.Frames(1);
        var now = LiveObjects(played);
        Assert.Equal(fresh, now);
        Assert.Empty(played.Errors());
    }

    [Fact]
    public void A_level_without_roads_is_refused_with_a_message_and_the_game_stays_in_the_menu()
    {
        // The message object must exist before the scene starts and survive its loading, or there
        // would be nothing to hold the CurrentMessage read below.
        using var game = new GameSceneFixture(beforeScene: world =>
        {
            SystemMessageTemplate.Register(world.Templates);
            world.Templates.Find(SystemMessageTemplate.NAME)!.Instantiate(world).DontDestroyOnLoad();
        });
        game.Frames(3);
        var db = LevelController.Database!;
        // Inserting at 0 moves the original first level to index 1, which is why loading level 1
        // succeeds further down. Clearing the roads of the copy leaves that original intact.
        db.levels.Insert(0, CopyOf(db.levels[0], l =>
        {
            l.roadsData.Clear();
            l.SourceName = "levels/level_01.json";
        }));

        Assert.False(LevelController.LoadLevel(0));
        Assert.False(LevelController.LevelLoaded);
        Assert.Contains("There are no Roads elements in the level #0!", game.Log.Errors);

        // The load error counts levels from zero (#0), while the message logged here counts from
        // one (#1); both mean the same level.
        GameController.StartLevel();
        Assert.False(GameController.IsGameplayActive);
        Assert.True(UIController.IsPageDisplayed<UIMainMenu>());
        Assert.Contains("Level #1 cannot be played; the game stays in the main menu.", game.Log.Errors);
        Assert.Equal("This level cannot be played. Fix levels/level_01.json; the log says what is wrong.", SystemMessage.CurrentMessage);

        Assert.True(LevelController.LoadLevel(1));
        GameController.StartLevel();
        Assert.True(GameController.IsGameplayActive);
    }

    [Fact]
    public void A_level_with_an_unknown_camera_framing_says_so_and_plays_with_the_default_framing()
    {
        using var game = Booted();
        var db = LevelController.Database!;
        db.levels.Insert(0, CopyOf(db.levels[0], l => l.cameraDataId = "nope"));
        LevelController.ReachedSecondStage();

        Assert.True(LevelController.LoadLevel(0));
        Assert.Contains("There are no Camera Data with 'nope' id in the database!", game.Log.Errors);
        Assert.True(LevelController.LevelLoaded);
        Assert.Equal(1, LevelController.StageId);
        var rig = game.World.Graphics.ActiveCamera!.GetComponent<CameraRig>()!;
        // The expected values are the field defaults of a new CameraData, so changing those
        // defaults does not break this test.
        var defaults = new CameraData();
        Assert.Equal(defaults.followOffset, rig.FollowOffset);
        Assert.Equal(defaults.fov, rig.FieldOfView);
        Assert.False(PlayerBehavior.Instance!.ShouldMoveSideways);
    }

    [Fact]
    public void The_level_camera_framing_and_sideways_flag_reach_the_rig_and_the_squad()
    {
        using var game = Booted();
        var db = LevelController.Database!;
        var index = db.levels.FindIndex(l => l.movementMode == MovementModeType.Sideways);
        // FindIndex gives -1 when no level is sideways; this stops the test before that index is
        // used.
        Assert.True(index >= 0);
        Assert.True(LevelController.LoadLevel(index));
        var framing = db.GetCameraData(db.levels[index].cameraDataId)!;
        var rig = game.World.Graphics.ActiveCamera!.GetComponent<CameraRig>()!;
        Assert.Equal(framing.followOffset, rig.FollowOffset);
        Assert.Equal(framing.objectOffset, rig.TrackedObjectOffset);
        Assert.Equal(framing.isMovingSideways, PlayerBehavior.Instance!.ShouldMoveSideways);
        Assert.IsType<SidewaysMovementMode>(MovementManager.CurrentMovementMode);
    }

    [Fact]
    public void In_a_sideways_level_the_squad_keeps_its_place_while_the_level_comes_towards_it()
    {
        using var game = Booted();
        var db = LevelController.Database!;
        var index = db.levels.FindIndex(l => l.movementMode == MovementModeType.Sideways);
        // The saved number and the loaded level are set to the same index, so both name the
        // sideways level when play starts.
        GameController.Save!.SetLevelNumber(index);
        LevelController.LoadLevel(index);
        GameController.StartLevel();
        game.Frames(2);
        var squadZ = PlayerBehavior.Instance!.Transform.Position.Z;
        var gate = LevelController.LevelSpawner!.Gates[0];
        var gateZ = gate.Transform.Position.Z;
        var speed = MovementManager.CurrentMovementMode!.ModeData.ObstaclesMovementSpeed;

        game.Frames(60);
        Assert.Equal(squadZ, PlayerBehavior.Instance.Transform.Position.Z);
        // Sixty frames are taken as one second, so the gate should have come nearer by the speed
        // itself. Precision 0 compares after rounding to whole units, which absorbs small timing
        // differences; the squad's position above must match exactly.
        Assert.Equal(gateZ - speed, gate.Transform.Position.Z, 0);
    }
}
