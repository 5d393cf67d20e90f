using System.Numerics;
using Corvel;
using Game.Tests.Startup;

namespace Game.Tests.Autoplay;

/// <summary>How the good bot keeps the squad out of what it cannot shoot down, and how it weighs health gates.</summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class AutoplayDangerTests
{
    private static ObstacleLevelData Obstacle(string id, float x, float z, int health) =>
        new() { id = id, position = new Vector3(x, 0f, z), health = health, dropType = DropableItemType.None };

    /// <summary>Level 1 with no gates, boosters or enemies and <paramref name="obstacles"/> as its only obstacles, played once by the good bot.</summary>
    private static (int Soldiers, float Health, int Broken) PlayThrough(params ObstacleLevelData[] obstacles)
    {
        using var game = new GameSceneFixture();
        var db = LevelController.Database!;
        var level = db.levels[0].WithoutRecords();
        level.finishLevelData.AddRange(db.levels[0].finishLevelData);
        level.roadsData.AddRange(db.levels[0].roadsData);
        level.environmentLevelData.AddRange(db.levels[0].environmentLevelData);
        level.obstaclesData.AddRange(obstacles);
        db.levels[0] = level;
        var settings = AutoplaySettings.FromCommandLine("good", 1, 1, 1, 7);
        settings.PageDelayFrames = 1;
        AutoplayBot.Enable(game.World, settings);
        Assert.True(game.RunUntil(() => GameController.IsGameplayActive, 120));
        var squad = PlayerBehavior.Instance!;
        var soldiers = squad.Characters.Count;
        var lastZ = obstacles.Max(o => o.position.Z);
        Assert.True(game.RunUntil(() => !GameController.IsGameplayActive || squad.Transform.Position.Z > lastZ + 6f, 60 * 30));
        Assert.True(GameController.IsGameplayActive, "the squad was wiped out");
        Assert.Equal(soldiers, squad.Characters.Count);
        Assert.Empty(game.Errors());
        return (squad.Characters.Count, squad.Characters.Min(c => c.CurrentHealth), LevelController.LevelSpawner!.Obstacles.Count(o => o.IsBroken));
    }

    [Fact]
    public void The_good_bot_takes_the_free_lane_of_an_obstacle_line_by_the_models_real_widths()
    {
        // A 2 m block beside a barrel, then a 3.4 m wall beside a crate: the one way through is on the right each time.
        var (_, health, broken) = PlayThrough(
            Obstacle("obstacle_block", -2.67f, 40f, 5000), Obstacle("obstacle_barrel", 0f, 40f, 5000),
            Obstacle("obstacle_crate", -2.67f, 75f, 5000), Obstacle("obstacle_wall", 0f, 75f, 5000));
        Assert.Equal(0, broken);
        Assert.True(health > 0f);
    }

    [Fact]
    public void The_good_bot_does_not_steer_back_into_an_obstacle_it_is_passing()
    {
        // Two crates one behind the other in the middle of the road, too strong to shoot down.
        var (_, _, broken) = PlayThrough(Obstacle("obstacle_crate", 0f, 40f, 5000), Obstacle("obstacle_crate", 0f, 42f, 5000));
        Assert.Equal(0, broken);
    }

    [Fact]
    public void A_health_gate_is_worth_what_it_really_heals_or_takes_and_one_that_kills_the_squad_is_the_worst_pick()
    {
        using var game = GameSceneFixture.StartedLevel(clearPickables: true);
        var squad = PlayerBehavior.Instance!;
        var health = squad.Characters[0].CurrentHealth;
        Assert.Equal(squad.Characters[0].Health!.MaxHealth, health);

        // At full health a heal adds nothing, whatever its number says.
        Assert.Equal(0f, GateScore.Of(GateType.Health, OperationType.Plus, 17f, 0, squad));
        Assert.True(GateScore.Of(GateType.GiveWeapon, OperationType.Plus, 0f, 1, squad) > GateScore.Of(GateType.Health, OperationType.Plus, 17f, 0, squad));
        // A loss the soldiers outlive costs what it takes; one as large as their health ends the run.
        Assert.Equal(-GateScore.HEALTH_WEIGHT * health * 0.5f, GateScore.Of(GateType.Health, OperationType.Minus, health * 0.5f, 0, squad), 3);
        Assert.Equal(GateScore.WIPES_OUT_THE_SQUAD, GateScore.Of(GateType.Health, OperationType.Minus, health, 0, squad));
        Assert.Equal(GateScore.WIPES_OUT_THE_SQUAD, GateScore.Of(GateType.Health, OperationType.Multiply, 0f, 0, squad));
        Assert.True(GateScore.Of(GateType.Damage, OperationType.Divide, 2f, 0, squad) > GateScore.WIPES_OUT_THE_SQUAD);

        // Once hurt, a heal is worth the health it gives back, up to full health.
        var hurt = health * 0.4f;
        squad.AddHealth(new StatModifier(OperationType.Minus, hurt));
        Assert.Equal(GateScore.HEALTH_WEIGHT * hurt, GateScore.Of(GateType.Health, OperationType.Plus, health * 3f, 0, squad), 3);
        Assert.Equal(GateScore.HEALTH_WEIGHT * hurt * 0.5f, GateScore.Of(GateType.Health, OperationType.Plus, hurt * 0.5f, 0, squad), 3);
    }
}
