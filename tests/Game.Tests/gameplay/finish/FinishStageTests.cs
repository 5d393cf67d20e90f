/*
 * Follows a level from its first finish line through the bonus stage to the completed level. Build
 * lays a first line and a bonus stage joined to it; soldiers placed on the lines then trigger them
 * as frames run. The end line pays the reward at once but completes the level after a wait of
 * three seconds, and most tests disturb that wait or the stage before it. Results are read from
 * static state: the LevelFinished event, the level number and the saved bonus stage id.
 */
using System.Numerics;
using Corvel;
using Engine;

namespace Corvel.Tests.Gameplay.Finish;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class FinishStageTests
{
    private static readonly Vector3 At = new(0f, 0f, GameplayScene.FAR);

    private sealed class Stage
    {
        public required FirstStageFinishBehavior First;
        public required BonusStageBehavior Bonus;

        /// <summary>
        /// Read from the end line's transform on each access, so it holds once the bonus stage has
        /// been initialised.
        /// </summary>
        public Vector3 SecondLine => Bonus.finish!.Transform.Position;
    }

    private static FirstStageFinishBehavior FirstLine(World world, Vector3 at)
    {
        var line = world.Templates.Find(FinishModels.FIRST_FINISH)!.Instantiate(world).GetComponent<FirstStageFinishBehavior>()!;
        line.Init(new FinishLevelData { id = "finish_line", position = at });
        return line;
    }

    /// <summary>
    /// The first line must be ready before the bonus stage, whose Init attaches to it and takes
    /// over its position. Pass an existing line to test one that is used again.
    /// </summary>
    private static Stage Build(World world, FirstStageFinishBehavior? first = null)
    {
        first ??= FirstLine(world, At);
        var bonus = world.Templates.Find(BonusStageModels.STRIPES)!.Instantiate(world).GetComponent<BonusStageBehavior>()!;
        bonus.Init(new BonusStageData { id = "bonus_stripes" }, first);
        return new Stage { First = first, Bonus = bonus };
    }

    /// <summary>
    /// Looked up in the save on each access, so a value kept in a local can be compared with a
    /// later one.
    /// </summary>
    private static int BonusStageId => SaveController.GetSaveObject<BonusStageSave>("Bonus Stage Save")!.BonusStageId;

    /// <summary>
    /// Subscribe before the level can end, since earlier results are not replayed. The returned
    /// list fills as levels finish, true for a completed one.
    /// </summary>
    private static List<bool> Results()
    {
        var results = new List<bool>();
        GameController.LevelFinished += results.Add;
        return results;
    }

    [Fact]
    public void The_first_line_starts_the_stage_and_the_end_line_opens_the_chest_and_completes_the_level_three_seconds_later()
    {
        using var scene = new GameplayScene();
        var stage = Build(scene.World);
        var results = Results();
        var money = CurrencyController.Get(CurrencyType.Money);
        var level = GameController.LevelNumber;
        var id = BonusStageId;
        Assert.Equal(At, stage.Bonus.Transform.Position);

        scene.Soldier(10f, At);
        scene.Soldier(10f, At);
        scene.Frames(2);
        Assert.Equal(2, LevelController.StageId);
        Assert.True(stage.Bonus.IsStarted);
        Assert.NotNull(stage.Bonus.chest!.animator!.LastFired(ChestBehavior.SHAKE));

        // Three soldiers reach the end line in the same step: the bonus stage advances once.
        for (var i = 0; i < 3; i++) scene.Soldier(10f, stage.SecondLine + new Vector3(i - 1f, 0f, 0f));
        scene.Frames(2);
        Assert.Equal(id + 1, BonusStageId);
        Assert.False(GameController.IsGameplayActive);
        Assert.True(stage.Bonus.chest.IsOpened);
        // The reward is paid when the chest opens, before the wait is over.
        Assert.Equal(money + stage.Bonus.chest.rewardAmount, CurrencyController.Get(CurrencyType.Money));
        Assert.Single(scene.Cues, c => c.Name == "reward");
        Assert.True(stage.Bonus.IsCompletionPending);

        // Stops just short of three seconds; the 0.2 that follow carry the clock past it.
        scene.Seconds(2.9f);
        Assert.Empty(results);
        scene.Seconds(0.2f);
        Assert.Equal([true], results);
        Assert.Equal(level + 1, GameController.LevelNumber);
        // The id moved on at the end line, and completing the level must not move it again.
        Assert.Equal(id + 1, BonusStageId);
        Assert.Empty(scene.Game.Errors());
    }

    [Fact]
    public void Unloading_the_level_during_the_wait_cancels_the_completion()
    {
        using var scene = new GameplayScene();
        var stage = Build(scene.World);
        var results = Results();
        var level = GameController.LevelNumber;
        scene.Soldier(10f, stage.SecondLine);
        scene.Frames(2);
        Assert.True(stage.Bonus.IsCompletionPending);

        stage.Bonus.Clear();
        // Four seconds is well beyond the wait, so a completion that was still pending would have
        // shown.
        scene.Seconds(4f);

        Assert.Empty(results);
        Assert.Equal(level, GameController.LevelNumber);
    }

    [Fact]
    public void A_squad_that_falls_during_the_wait_completes_the_level_only_once()
    {
        using var scene = new GameplayScene();
        var stage = Build(scene.World);
        var results = Results();
        var level = GameController.LevelNumber;
        // Enters the bonus stage directly, without sending soldiers over the first line.
        LevelController.ReachedSecondStage();
        scene.Soldier(10f, stage.SecondLine);
        scene.Frames(2);

        // The loop ends because Die takes a character off the list. Losing the whole squad here
        // completes the level too, so the wait and the deaths both lead to a result and only one
        // may count.
        var squad = PlayerBehavior.Instance!;
        while (squad.Characters.Count > 0) squad.Characters[^1].Die();
        scene.Seconds(4f);

        Assert.Equal([true], results);
        Assert.Equal(level + 1, GameController.LevelNumber);
    }

    [Fact]
    public void A_squad_that_dies_inside_the_bonus_stage_completes_the_level_without_a_bonus_step()
    {
        using var scene = new GameplayScene();
        Build(scene.World);
        var results = Results();
        var id = BonusStageId;
        scene.Soldier(10f, At);
        scene.Frames(2);
        Assert.Equal(2, LevelController.StageId);

        var squad = PlayerBehavior.Instance!;
        while (squad.Characters.Count > 0) squad.Characters[^1].Die();
        scene.Seconds(4f);

        // A squad lost after the first line still counts as a completed level, but the bonus id
        // stays because nobody reached the end line.
        Assert.Equal([true], results);
        Assert.Equal(id, BonusStageId);
    }

    [Fact]
    public void A_pooled_first_line_used_again_does_not_start_the_previous_levels_stage()
    {
        using var scene = new GameplayScene();
        var old = Build(scene.World);
        old.Bonus.Clear();
        old.Bonus.SceneObject.Destroy();
        old.First.Clear();
        scene.Frames(1);

        old.First.SceneObject.SetActive(true);
        old.First.Init(new FinishLevelData { id = "finish_line", position = At + new Vector3(0f, 0f, 200f) });
        // Checked before Build attaches the new stage: a listener found now could only belong to
        // the previous level.
        Assert.False(old.First.HasFinishListeners);
        var fresh = Build(scene.World, old.First);
        scene.Soldier(10f, old.First.Transform.Position);
        scene.Frames(2);

        Assert.True(fresh.Bonus.IsStarted);
        // The old stage was cleared and destroyed, and the soldier crossing the reused line must
        // not reach it.
        Assert.False(old.Bonus.IsStarted);
        Assert.Empty(scene.Game.Errors());
    }
}
