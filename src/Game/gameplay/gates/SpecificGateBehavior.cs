/*
 * Fills a gate with the gift its level data names and hands that gift to the squad when the gate
 * is applied. Init runs the base set-up first, then picks the model and labels by gate type. Apply
 * runs the base step, then adds characters or changes the gun, and plays the buff sound. One
 * GiftDisplay serves the component for its whole life: Init fills it and Clear empties it before
 * the base clears.
 */
using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>A gate that gives something named: a number of characters of one model, or a gun. It shows the real model of what it gives.</summary>
public class SpecificGateBehavior : GateBehavior
{
    public const float GUN_ICON_SCALE = 3f;

    /// <summary>Where the model of the gift stands on the gate.</summary>
    public Transform? iconImage;
    public SegmentText? amountText;
    public SegmentText? displayNameText;

    private readonly GiftDisplay display = new();

    public GiftDisplay Display => display;

    public override void Init(AbstractLevelData data)
    {
        base.Init(data);
        // Without data or a completed base set-up no gift is shown, and the labels keep the text
        // they had.
        if (Data is null || !IsInited) return;
        var database = LevelController.SkinsManager?.Database;
        switch (Data.gateType)
        {
            case GateType.GiveWeapon:
                {
                    var gun = database?.GetGunData(Data.explicitId);
                    // The quarter turn about Y carries the gun model's Z axis onto X.
                    if (iconImage is not null) display.ShowGun(Data.explicitId, iconImage, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f), GUN_ICON_SCALE);
                    // A gun has no amount, so the label is blanked; otherwise a count from an
                    // earlier Init would stay on it.
                    SetText(amountText, "");
                    SetText(displayNameText, gun?.displayName ?? "");
                    break;
                }
            case GateType.GiveCharacter:
                {
                    var character = database?.GetCharacterData(Data.explicitId);
                    if (iconImage is not null) display.ShowCharacter(Data.explicitId, iconImage);
                    SetText(amountText, "x" + Data.charactersAmount.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    SetText(displayNameText, character?.displayName ?? "");
                    break;
                }
        }
    }

    private static void SetText(SegmentText? text, string value)
    {
        if (text is not null) text.Text = value;
    }

    public override void Apply(PlayerBehavior squad)
    {
        base.Apply(squad);
        var data = Data;
        if (data is null) return;
        switch (data.gateType)
        {
            case GateType.GiveCharacter:
                {
                    var skins = LevelController.SkinsManager;
                    // An amount of zero or less still gives one character.
                    var count = Math.Max(data.charactersAmount, 1);
                    for (var i = 0; i < count && skins is not null; i++)
                    {
                        var character = skins.GetCharacter(data.explicitId, squad.GunId);
                        // The first character that cannot be supplied ends the loop; those already
                        // added stay with the squad.
                        if (character is null) break;
                        squad.AddCharacter(character);
                    }
                    break;
                }
            case GateType.GiveWeapon:
                squad.ChangeGun(data.explicitId);
                break;
        }
        GameplayCues.PlaySound(GameplayCues.SOUND_BUFF);
    }

    public override void Clear()
    {
        // A gate that is not set up skips the base clearing as well as the release.
        if (!IsInited) return;
        display.Release();
        base.Clear();
    }
}
