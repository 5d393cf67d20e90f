/*
 * Drives numerical gates through their whole life: laid with a normalised value, changed by hits,
 * taken by the squad, then made to vanish and returned to the pool. Each test builds its own
 * PickupScene, whose squad stands still, and lays its gates far ahead, so hits and contacts happen
 * where the test causes them. Results are read from the gate, the squad's modifier lists, the
 * recorded cues or the wallet. The squad and the controllers are static, hence the shared
 * collection.
 */
using System.Numerics;
using Corvel;

namespace Game.Tests.Gameplay.Gates;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class NumericalGateTests
{
    private static PlayerBehavior Squad => PickupScene.Squad;

    /// <summary>
    /// The gunModifier plays the part of the firing gun's damage multiplier and scales the gate's
    /// step.
    /// </summary>
    private static void Hit(GateBehavior gate, int times, float gunModifier = 1f)
    {
        for (var i = 0; i < times; i++) gate.GetHit(1f, gate.Transform.Position, gunModifier);
    }

    /// <summary>
    /// Four steps of 2 bring 10 down to 2. The fifth hit reaches zero, where the gate flips to plus
    /// and starts at one step, +2, not at 0.
    /// </summary>
    [Fact]
    public void A_minus_gate_shot_down_to_zero_turns_into_plus_its_step()
    {
        using var scene = new PickupScene();
        var gate = scene.NumericalGate(GateType.Damage, OperationType.Minus, 10f, updateOnHit: true, step: 2f);
        Assert.Equal("-10", gate.valueText!.Text);
        Assert.True(gate.negativeVisuals!.ActiveSelf);
        Assert.True(gate.updateOnHitVisuals!.ActiveSelf);

        Hit(gate, 4);
        Assert.Equal("-2", gate.valueText.Text);
        Hit(gate, 1);
        Assert.Equal(OperationType.Plus, gate.OperationType);
        Assert.Equal(2f, gate.Value);
        Assert.Equal("+2", gate.valueText.Text);
        Assert.True(gate.positiveVisuals!.ActiveSelf);
        Assert.False(gate.negativeVisuals.ActiveSelf);
        Assert.Equal(gate.positiveBackColor, gate.backImage!.Material.Color);

        Hit(gate, 1); // winning gates keep growing
        Assert.Equal("+4", gate.valueText.Text);
    }

    /// <summary>
    /// One is the neutral factor and so the floor: 2 drops to /1, the next hit would give 0 and
    /// flips the gate to X1, and from there each step adds 1.
    /// </summary>
    [Fact]
    public void A_divide_gate_goes_to_one_then_turns_into_multiply_and_never_shows_less_than_one()
    {
        using var scene = new PickupScene();
        var gate = scene.NumericalGate(GateType.FireRate, OperationType.Divide, 2f, updateOnHit: true, step: 1f);
        Hit(gate, 1);
        Assert.Equal("/1", gate.valueText!.Text);
        Hit(gate, 1);
        Assert.Equal("X1", gate.valueText.Text);
        Assert.True(gate.IsPositive);
        Hit(gate, 1);
        Assert.Equal("X2", gate.valueText.Text);
    }

    /// <summary>
    /// Laying a gate applies the floors that shooting does: a factor of 0.5 is raised to 1, a
    /// divide below one also flips to multiply, and a minus of 0 becomes a plus. The 1.25 row meets
    /// just the rounding of the text.
    /// </summary>
    [Theory]
    [InlineData(OperationType.Multiply, 0.5f, "X1")]
    [InlineData(OperationType.Divide, 0.5f, "X1")] // below one turns at once
    [InlineData(OperationType.Minus, 0f, "+0")]
    [InlineData(OperationType.Plus, 1.25f, "+1.2")]
    public void Values_are_normalised_when_the_gate_is_laid(OperationType op, float value, string shown)
    {
        using var scene = new PickupScene();
        var gate = scene.NumericalGate(GateType.Damage, op, value);
        Assert.Equal(shown, gate.valueText!.Text);
    }

    [Fact]
    public void The_step_is_scaled_by_the_firing_guns_damage_multiplier_and_fixed_gates_ignore_hits()
    {
        using var scene = new PickupScene();
        var gate = scene.NumericalGate(GateType.Damage, OperationType.Plus, 1f, updateOnHit: true, step: 2f);
        // The hit adds 2 * 0.45 = 0.9 to the starting 1.
        Hit(gate, 1, gunModifier: 0.45f);
        Assert.Equal(1.9f, gate.Value, 4);
        Assert.Equal("+1.9", gate.valueText!.Text);

        var still = scene.NumericalGate(GateType.Damage, OperationType.Minus, 5f, x: 3f, updateOnHit: false, step: 2f);
        Hit(still, 3);
        Assert.Equal("-5", still.valueText!.Text);
        Assert.False(still.updateOnHitVisuals!.ActiveSelf);
    }

    /// <summary>
    /// The cues are compared as a whole list, so their order counts and an extra one fails. The
    /// gate has updateOnHit off, which shows that effect, sound and bounce do not depend on the
    /// value changing.
    /// </summary>
    [Fact]
    public void A_hit_plays_the_gate_hit_effect_and_sound_and_bounces_the_panel_once()
    {
        using var scene = new PickupScene();
        var gate = scene.NumericalGate(GateType.Damage, OperationType.Plus, 1f);
        Hit(gate, 1);
        Assert.Equal(new[] { "particle:Gate Hit", "sound:objectHit" }, scene.Cues);
        Assert.True(gate.IsBouncing);
        scene.Game.Frames(4);
        var mid = gate.bouncableVisuals!.LocalScale.X;
        Assert.True(mid > 1.01f && mid <= 1.1001f, $"scale {mid}");
        Hit(gate, 1); // a hit during a bounce does not restart it
        // Eight more frames make twelve since the first hit, about 0.2 seconds, by when the bounce
        // must be over and the scale back at exactly one.
        scene.Seconds(0.12f);
        Assert.False(gate.IsBouncing);
        Assert.Equal(Vector3.One, gate.bouncableVisuals.LocalScale);
    }

    [Theory]
    [InlineData(GateType.Damage, OperationType.Multiply, 2f)]
    [InlineData(GateType.FireRate, OperationType.Plus, 3f)]
    [InlineData(GateType.Range, OperationType.Minus, 1f)]
    public void Taking_a_stat_gate_registers_its_modifier_with_the_squad(GateType type, OperationType op, float value)
    {
        using var scene = new PickupScene();
        var gate = scene.NumericalGate(type, op, value);
        var list = type switch
        {
            GateType.Damage => Squad.DamageModifiers,
            GateType.FireRate => Squad.FireRateModifiers,
            _ => Squad.RangeModifiers,
        };
        var before = list.Count;
        // Moving character 0 onto the gate sends the pick through a physics contact instead of a
        // direct TryPickUp. The new modifier must then be the last in its stat's list.
        scene.Touch(gate.Transform.Position + new Vector3(0f, 1f, 0f), 0);
        Assert.Equal(before + 1, list.Count);
        Assert.Equal(op, list[^1].operationType);
        Assert.Equal(value, list[^1].modifier);
        Assert.Contains(BoosterHelper.IsPositive(op) ? "sound:buff" : "sound:debuff", scene.Cues);
    }

    /// <summary>
    /// One character touches the gate, yet the whole squad gains: each of the three is first
    /// brought to half health, and a quarter of the maximum on top gives three quarters.
    /// </summary>
    [Fact]
    public void A_health_gate_changes_every_characters_health()
    {
        using var scene = new PickupScene();
        scene.Grow(3);
        var max = Squad.Characters[0].Health!.MaxHealth;
        for (var i = 0; i < 3; i++) Squad.Characters[i].TakeDamage(max * 0.5f, Vector3.Zero);
        var gate = scene.NumericalGate(GateType.Health, OperationType.Plus, max * 0.25f);
        scene.Touch(gate.Transform.Position + Vector3.UnitY, 0);
        for (var i = 0; i < 3; i++) Assert.Equal(max * 0.75f, Squad.Characters[i].CurrentHealth, 3);
    }

    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(30f, 30)]
    public void A_money_gate_pays_its_value_rounded_half_to_even(float value, int coins)
    {
        using var scene = new PickupScene();
        var before = CurrencyController.Get(CurrencyType.Money);
        var gate = scene.NumericalGate(GateType.Money, OperationType.Minus, value); // the operation is ignored for money
        Assert.True(gate.TryPickUp(Squad));
        Assert.Equal(before + coins, CurrencyController.Get(CurrencyType.Money));
    }

    [Fact]
    public void Of_two_gates_side_by_side_only_the_first_touched_applies_even_when_several_characters_touch_both_in_one_step()
    {
        using var scene = new PickupScene();
        scene.Grow(4);
        var left = scene.NumericalGate(GateType.Damage, OperationType.Plus, 1f, x: -2f);
        var right = scene.NumericalGate(GateType.Damage, OperationType.Plus, 100f, x: 2f);
        var group = new HorizontalGroup(left);
        Assert.True(group.TryAdd(right));
        var before = Squad.DamageModifiers.Count;

        var z = left.Transform.Position.Z;
        // Two characters stand at each gate when the next physics step runs, so contacts with both
        // gates arrive together. The HorizontalGroup is what lets one pick disable the neighbour,
        // so the list grows by one and not by two.
        Squad.Characters[0].Transform.Position = new Vector3(-1f, 1f, z);
        Squad.Characters[1].Transform.Position = new Vector3(1f, 1f, z);
        Squad.Characters[2].Transform.Position = new Vector3(-1.5f, 1f, z);
        Squad.Characters[3].Transform.Position = new Vector3(1.5f, 1f, z);
        scene.Game.Frames(3);

        Assert.Equal(before + 1, Squad.DamageModifiers.Count);
        Assert.False(left.CanBePickedUp);
        Assert.False(right.CanBePickedUp);
        group.Release();
    }

    [Fact]
    public void A_taken_gate_vanishes_with_its_effect_and_comes_back_from_the_pool_whole()
    {
        using var scene = new PickupScene();
        var gate = scene.NumericalGate(GateType.Damage, OperationType.Plus, 1f);
        Assert.True(gate.TryPickUp(Squad));
        Assert.False(gate.gateCollider!.Enabled);
        Assert.Contains("particle:PickUpParticle", scene.Cues);
        // Twelve frames after the pick the gate is still vanishing; after 39 it must be gone. Its
        // collider and scale are reset by then, because whoever next gets the object from the pool
        // relies on them.
        scene.Seconds(0.2f);
        Assert.True(gate.SceneObject.ActiveSelf);
        scene.Seconds(0.45f);
        Assert.False(gate.SceneObject.ActiveSelf);
        Assert.False(gate.IsInited);
        Assert.True(gate.gateCollider.Enabled);
        Assert.Equal(Vector3.One, gate.gateVisuals!.LocalScale);
        Assert.False(gate.TryPickUp(Squad));
    }

    [Fact]
    public void A_gate_cleared_while_vanishing_and_laid_again_is_not_cleared_by_the_old_vanish()
    {
        using var scene = new PickupScene();
        var gate = scene.NumericalGate(GateType.Damage, OperationType.Plus, 1f);
        gate.TryPickUp(Squad);
        scene.Seconds(0.1f);
        // Clearing six frames into the vanish must cancel it. The same object is then switched on
        // and laid again, and the second that follows outlasts a vanish, so a leftover one would
        // show as a cleared gate or a wrong scale.
        gate.Clear();
        gate.SceneObject.SetActive(true);
        gate.Init(PickupScene.Numerical(GateType.Damage, OperationType.Plus, 2f));
        scene.Seconds(1f);
        Assert.True(gate.IsInited);
        Assert.True(gate.SceneObject.ActiveSelf);
        Assert.True(gate.CanBePickedUp);
        Assert.Equal(Vector3.One, gate.gateVisuals!.LocalScale);
    }

    [Fact]
    public void A_losing_gate_plays_no_pick_up_effect_and_a_gate_without_effect_vanishes_at_once()
    {
        using var scene = new PickupScene();
        var losing = scene.NumericalGate(GateType.Damage, OperationType.Minus, 1f);
        losing.TryPickUp(Squad);
        Assert.DoesNotContain("particle:PickUpParticle", scene.Cues);
        Assert.Contains("sound:debuff", scene.Cues);

        var bare = scene.NumericalGate(GateType.Damage, OperationType.Plus, 1f, x: 3f);
        // With no particle to wait for, the gate is cleared inside TryPickUp itself: no frame runs
        // between the pick and the checks.
        bare.gatePickUpParticle = null;
        bare.TryPickUp(Squad);
        Assert.False(bare.SceneObject.ActiveSelf);
        Assert.False(bare.IsInited);
    }

    /// <summary>
    /// A booster record handed to a gate is logged as an error and not thrown, and a gate that was
    /// not initialised refuses to be picked up.
    /// </summary>
    [Fact]
    public void A_wrong_record_is_reported_and_leaves_the_gate_uninitialised()
    {
        using var scene = new PickupScene();
        var gate = (NumericalGateBehavior)PickupScene.Skins.GetGate("gate_damage")!;
        gate.Init(new BoosterLevelData { id = "booster_damage" });
        Assert.Contains("You are trying to init GateBehavior with the wrong data!", scene.Game.Errors());
        Assert.False(gate.IsInited);
        Assert.False(gate.TryPickUp(Squad));
    }

    /// <summary>
    /// After 4 hits the gate would stand at -2, still a loss; the fifth turns it to +2. AfterHits
    /// must work that out without touching the gate, so the text still reads -10 until real hits
    /// follow. A fixed gate keeps its score however many hits are assumed.
    /// </summary>
    [Fact]
    public void The_score_after_hits_foresees_the_turn_without_changing_the_gate()
    {
        using var scene = new PickupScene();
        var gate = scene.NumericalGate(GateType.Damage, OperationType.Minus, 10f, updateOnHit: true, step: 2f);
        Assert.True(GateScore.AfterHits(gate, 4, 1f) < 0f);
        var foreseen = GateScore.AfterHits(gate, 5, 1f);
        Assert.Equal("-10", gate.valueText!.Text);
        Hit(gate, 5);
        Assert.Equal(GateScore.Of(gate), foreseen);
        var still = scene.NumericalGate(GateType.Damage, OperationType.Minus, 10f, x: 3f, step: 2f);
        Assert.Equal(GateScore.Of(still), GateScore.AfterHits(still, 50, 1f));
    }

    [Fact]
    public void The_pick_score_follows_the_live_value()
    {
        using var scene = new PickupScene();
        var gate = scene.NumericalGate(GateType.Damage, OperationType.Minus, 2f, updateOnHit: true, step: 1f);
        var losing = GateScore.Of(gate);
        // Three hits take the gate from -2 to -1, +1 and +2, so a score read from the level record
        // would keep the wrong sign.
        Hit(gate, 3);
        Assert.True(losing < 0f);
        Assert.True(GateScore.Of(gate) > 0f);
    }

    [Fact]
    public void Shooting_an_updating_gate_allocates_nothing_once_warm()
    {
        using var scene = new PickupScene();
        GameplayCues.UnloadStatic(); // the scene's cue recorder makes strings
        var gate = scene.NumericalGate(GateType.Damage, OperationType.Minus, 1000f, updateOnHit: true, step: 0.35f);
        foreach (var all in new[] { "8888888", "XXXXXXX", "+++++++", "......." }) gate.valueText!.Text = all; // every bar of every cell made once
        // A world frame follows each hit, so what the gate does over time, such as its bounce, is
        // measured along with the hit.
        void Shoot(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                gate.GetHit(1f, gate.Transform.Position, 1f);
                scene.World.Frame(1 / 60.0);
            }
        }

        Assert.Equal(0L, Allocations.LeastOf(() => Shoot(120))); // 720 hits in all
        Assert.Equal(BoosterHelper.GetValueText(OperationType.Minus, gate.Value), gate.valueText!.Text);
        // 720 hits of 0.35 take off 252, so the gate ends near 748 and stays a minus gate; the 0.1
        // absorbs float error that adds up. The 720 is 120 times the number of runs LeastOf makes,
        // so a change to its rounds must be carried over here.
        Assert.InRange(gate.Value, 1000f - 720 * 0.35f - 0.1f, 1000f - 720 * 0.35f + 0.1f);
    }

    [Theory]
    [InlineData(OperationType.Minus, 10f, 0.7f)]
    [InlineData(OperationType.Divide, 5f, 0.3f)]
    public void An_updating_gate_makes_its_value_bars_when_laid_not_when_shot(OperationType op, float value, float step)
    {
        using var scene = new PickupScene();
        // Each round shoots a gate of its own for the first time: all are laid first, so none is one used before.
        var gates = new NumericalGateBehavior[1 + Allocations.Rounds];
        for (var i = 0; i < gates.Length; i++) gates[i] = scene.NumericalGate(GateType.Damage, op, value, x: i * 10f, updateOnHit: true, step: step);
        var next = 0;
        NumericalGateBehavior gate = null!;
        // The outer function prepares a round and returns the work to measure, so taking the next
        // gate and making the closure are not counted. The last gate used stays in the outer
        // variable for the checks below.
        Assert.Equal(0L, Allocations.LeastOfFresh(() =>
        {
            gate = gates[next++];
            return () =>
            {
                // With step 0.7 the 10 turns at the fifteenth update and climbs to about 270; with
                // step 0.3 the 5 turns at the fourteenth and reaches about 117. Both therefore
                // pass through a new sign and a third digit.
                for (var i = 0; i < 400; i++) gate.UpdateValue(step); // turns over and climbs past a hundred
            };
        }));
        Assert.True(gate.IsPositive);
        Assert.True(gate.Value > 100f);
        Assert.Equal(BoosterHelper.GetValueText(gate.OperationType, gate.Value), gate.valueText!.Text);
    }
}
