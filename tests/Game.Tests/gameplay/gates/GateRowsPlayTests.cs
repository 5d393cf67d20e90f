/*
 * Lets the autoplay bot play the first level and records its gate picks from outside. The test
 * subscribes to each gate's pick-up event, runs until every row has given a pick or play has
 * ended, then compares the record with the squad's modifiers and head count. The controllers and
 * the squad are static, so the shared collection keeps this class from running beside others that
 * use them.
 */
using Corvel;
using Game.Tests.Startup;

namespace Game.Tests.Gameplay.Gates;

/// <summary>The first level played by the bot: every gate row gives exactly one pick, the better one, and it changes the squad.</summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class GateRowsPlayTests
{
    [Fact]
    public void In_the_first_level_the_bot_takes_the_better_gate_of_every_row_and_the_squad_changes_as_it_says()
    {
        using var game = new GameSceneFixture();
        AutoplayBot.Enable(game.World, new AutoplaySettings { PageDelayFrames = 1 });
        Assert.True(game.RunUntil(() => GameController.IsGameplayActive, 60));

        var gates = LevelController.LevelSpawner!.Gates.ToList();
        var picked = new List<(GateBehavior Gate, float Score, float BestOfRow)>();
        foreach (var gate in gates)
        {
            // Scores are taken inside the event because shots can change gate values on the way:
            // the row is compared as it stands at the moment of the pick.
            gate.OnPickedUp += _ =>
            {
                var row = gates.Where(g => Math.Abs(g.PosZ - gate.PosZ) < 0.2f);
                picked.Add((gate, GateScore.Of(gate), row.Max(g => GateScore.Of(g))));
            };
        }
        var rows = gates.Select(g => g.PosZ).Distinct().Count();
        var squad = PlayerBehavior.Instance!;
        var charactersAtStart = squad.Characters.Count;
        var lastRowZ = gates.Max(g => g.PosZ);

        // The run ends with a full set of picks or with the end of play, capped at 3600 frames;
        // the 30 frames after it give a surplus pick time to show.
        Assert.True(game.RunUntil(() => picked.Count == rows || !GameController.IsGameplayActive, 60 * 60));
        game.Frames(30);

        Assert.Equal(rows, picked.Count);
        Assert.Equal(rows, picked.Select(p => p.Gate.PosZ).Distinct().Count()); // one pick per row
        foreach (var (gate, score, best) in picked) Assert.Equal(best, score);

        // What the picks said: soldiers from the character gates, the damage gate's +0.5, never the hurting -0.3.
        var soldiers = picked.Where(p => p.Gate.Data!.gateType == GateType.GiveCharacter).Sum(p => Math.Max(1, p.Gate.Data!.charactersAmount));
        Assert.True(soldiers >= 5, $"{soldiers} soldiers from gates");
        Assert.Contains(squad.DamageModifiers, m => m.operationType == OperationType.Plus && m.modifier == 0.5f);
        Assert.DoesNotContain(squad.DamageModifiers, m => m.operationType == OperationType.Minus);
        Assert.True(squad.Characters.Count > charactersAtStart, $"{squad.Characters.Count} characters");
        Assert.Empty(game.Errors());
    }
}
