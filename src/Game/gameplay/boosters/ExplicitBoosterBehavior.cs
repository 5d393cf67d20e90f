/*
 * Shows a gift on the road through a GiftDisplay and hands it to the squad when the base class
 * calls Apply. Init and Apply both branch on the booster type: GiveCharacter means the displayed
 * soldier, and any other type is treated as a gun id. Clear releases whatever the display still
 * holds.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>
/// A booster that gives something named: a real character standing on the road, who joins the squad, or a gun
/// on display, which the squad switches to.
/// </summary>
public class ExplicitBoosterBehavior : BoosterBehavior
{
    public SegmentText? amountText;
    public SegmentText? displayNameText;

    public const float GUN_SCALE = 1.8f;

    protected readonly GiftDisplay display = new();

    public CharacterBehavior? boosterCharacter => display.Character;

    public GunBehavior? boostedGun => display.Gun;

    /// <summary>
    /// Runs from the base's public Init once BoosterData and the position are set, so the gift is
    /// built from the current record.
    /// </summary>
    protected override void Init()
    {
        base.Init();
        var data = BoosterData;
        if (data is null) return;
        if (data.boosterType == BoosterType.GiveCharacter)
        {
            var character = display.ShowCharacter(data.explicitId, Transform);
            if (boosterCollider is not null) boosterCollider.Enabled = true;
            SetText(amountText, "x" + data.charactersAmount.ToString(CultureInfo.InvariantCulture));
            SetText(displayNameText, character?.Data?.displayName ?? "");
            return;
        }
        ShowGun(data.explicitId);
        SetText(displayNameText, LevelController.SkinsManager?.Database?.GetGunData(data.explicitId)?.displayName ?? "");
        SetText(amountText, "");
    }

    /// <summary>
    /// Turns the gun a quarter turn about the vertical axis; a subclass overrides this to place it
    /// otherwise.
    /// </summary>
    protected virtual void ShowGun(string gunId) => display.ShowGun(gunId, Transform, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f), GUN_SCALE);

    protected static void SetText(SegmentText? text, string value)
    {
        if (text is not null) text.Text = value;
    }

    public override void Apply(PlayerBehavior squad)
    {
        var data = BoosterData;
        if (data is null) return;
        if (data.boosterType == BoosterType.GiveCharacter)
        {
            // Exactly the character on display joins, whatever the amount shows.
            var character = display.TakeCharacter();
            if (character is not null && !character.IsDestroyed)
            {
                // Leaves the booster first, keeping its world position, so that the rotation and
                // scale set next no longer depend on this parent. Without it the soldier would
                // stay a child of the booster, which is switched off when cleared.
                character.Transform.SetParent(null, worldPositionStays: true);
                character.Transform.LocalRotation = Quaternion.Identity;
                character.Transform.LocalScale = Vector3.One;
                squad.AddCharacter(character);
                if (character.characterCollider is not null) character.characterCollider.Enabled = true;
            }
        }
        else
        {
            squad.ChangeGun(data.explicitId);
            display.ReleaseGun();
        }
        if (boosterCollider is not null) boosterCollider.Enabled = false;
    }

    public override void Clear()
    {
        // Tested before base.Clear, which sets IsInited to false; a test after it would skip the
        // release below.
        if (!IsInited) return;
        base.Clear();
        display.Release();
    }
}
