/*
 * Plays a started level without the bot, with the squad advancing and firing by itself at one
 * hand-made gate in its path. The test waits twice: first for the gate to turn positive, then for
 * the squad to take it and gain a modifier.
 */
using System.Numerics;
using Corvel;
using Game.Tests.Startup;

namespace Game.Tests.Gameplay.Gates;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class GateShootingTests
{
    [Fact]
    public void The_squads_bullets_turn_a_losing_gate_in_its_lane_into_a_winning_one_before_it_gets_there()
    {
        using var game = new GameSceneFixture();
        game.Frames(3);
        GameController.StartLevel();
        GameSceneFixture.ClearPickables();
        game.Frames(2);
        var squad = PlayerBehavior.Instance!;
        var gate = (NumericalGateBehavior)LevelController.SkinsManager!.GetGate("gate_damage")!;
        // The gate lies in the squad's own lane, 14 units ahead, which leaves the shots time to
        // take -1 past zero before contact.
        gate.Init(new GateLevelData
        {
            id = "gate_damage",
            gateType = GateType.Damage,
            operationType = OperationType.Minus,
            numericalValue = 1f,
            updateOnHit = true,
            step = 0.25f,
            position = new Vector3(squad.CurrentSideShift, 0f, squad.Transform.Position.Z + 14f),
        });
        var multiplier = squad.GetFirstCharacter()!.GunBehavior!.GunData!.damageMultiplier;
        var damageModifiers = squad.DamageModifiers.Count;

        Assert.True(game.RunUntil(() => gate.IsPositive || !gate.CanBePickedUp, 60 * 10));
        Assert.True(gate.IsPositive, "the squad reached the gate before its fire turned it");
        Assert.True(gate.CanBePickedUp);
        // A turned gate starts at one scaled step, so 0.25 times the gun's multiplier is the least
        // it can hold; the tolerance covers float error.
        Assert.True(gate.Value >= 0.25f * multiplier - 1e-4f, $"value {gate.Value}");

        Assert.True(game.RunUntil(() => squad.DamageModifiers.Count > damageModifiers, 60 * 10));
        Assert.Equal(OperationType.Plus, squad.DamageModifiers[^1].operationType);
        Assert.True(squad.DamageModifiers[^1].modifier > 0f);
    }
}
