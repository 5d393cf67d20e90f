/*
 * Covers the gates that give a character or a weapon, each of which shows a model of its gift
 * while it stands on the road. The tests lay a gate from a Gift record, check the model and the
 * texts, then take or clear the gate and follow both the squad and the model. The model is on loan
 * from a pool and must go back there when the gate is cleared.
 */
using System.Numerics;
using Corvel;

namespace Game.Tests.Gameplay.Gates;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class SpecificGateTests
{
    private static PlayerBehavior Squad => PickupScene.Squad;

    /// <summary>
    /// The record's id is left out because PickupScene.Gate fills it in; explicitId names the
    /// character or gun to give.
    /// </summary>
    private static GateLevelData Gift(GateType type, string explicitId, int amount = 0, float x = 0f) => new()
    {
        gateType = type,
        explicitId = explicitId,
        charactersAmount = amount,
        position = new Vector3(x, 0f, PickupScene.Ahead),
    };

    /// <summary>
    /// An amount of 0 still gives one character, so a record that leaves the amount out is not an
    /// empty gift.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void A_character_gate_adds_its_amount_of_new_characters_and_at_least_one(int amount, int added)
    {
        using var scene = new PickupScene();
        var gate = scene.Gate<SpecificGateBehavior>("gate_character", Gift(GateType.GiveCharacter, "marksman", amount));
        var before = Squad.Characters.Count;
        scene.Touch(gate.Transform.Position + Vector3.UnitY, 0);
        Assert.Equal(before + added, Squad.Characters.Count);
        // New characters join at the end of the list, so those from index "before" onwards are the
        // added ones. The gate's model must not be among them, since it goes back to its pool.
        for (var i = before; i < Squad.Characters.Count; i++)
        {
            Assert.Equal("marksman", Squad.Characters[i].Data!.id);
            Assert.NotSame(gate.Display.Character, Squad.Characters[i]);
        }
        Assert.Contains("sound:buff", scene.Cues);
    }

    [Fact]
    public void A_character_gate_shows_the_character_its_amount_and_its_name()
    {
        using var scene = new PickupScene();
        var gate = scene.Gate<SpecificGateBehavior>("gate_character", Gift(GateType.GiveCharacter, "marksman", 3));
        Assert.Equal("x3", gate.amountText!.Text);
        Assert.Equal("Marksman", gate.displayNameText!.Text);
        var shown = gate.Display.Character!;
        Assert.Equal("marksman", shown.Data!.id);
        Assert.True(shown.Transform.IsChildOf(gate.Transform));
        // The model is for show: with its collider on, it could take part in contacts like a squad
        // member.
        Assert.False(shown.characterCollider!.Enabled);
        Assert.DoesNotContain(shown, Squad.Characters);

        gate.Clear();
        scene.Game.Frames(1);
        Assert.False(shown.SceneObject.ActiveSelf); // back in its pool
        // Detaching matters as much as switching off: a model still parented to the gate would
        // move and hide with it when reused elsewhere.
        Assert.Null(shown.Transform.Parent);
        Assert.Null(gate.Display.Character);
    }

    [Fact]
    public void A_weapon_gate_shows_the_gun_switches_the_squad_to_it_and_returns_the_shown_gun_to_its_pool()
    {
        using var scene = new PickupScene();
        var gate = scene.Gate<SpecificGateBehavior>("gate_weapon", Gift(GateType.GiveWeapon, "gun_shotgun"));
        Assert.Equal("", gate.amountText!.Text);
        Assert.Equal("Shotgun", gate.displayNameText!.Text);
        var shown = gate.Display.Gun!;
        Assert.Equal("gun_shotgun", shown.GunData!.id);
        Assert.True(shown.Transform.IsChildOf(gate.Transform));
        Assert.True(shown.SceneObject.ActiveInHierarchy);

        Assert.True(gate.TryPickUp(Squad));
        Assert.Equal("gun_shotgun", Squad.GunId);
        Assert.Equal("gun_shotgun", Squad.Characters[0].GunBehavior!.GunData!.id);
        // One second outlasts the vanish, which ends by clearing the gate, and that is when the
        // shown gun is let go.
        scene.Seconds(1f);
        Assert.False(gate.IsInited);
        Assert.False(shown.SceneObject.ActiveSelf);
        Assert.False(shown.Transform.IsChildOf(gate.Transform));
    }
}
