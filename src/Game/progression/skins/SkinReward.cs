/*
 * Grants the skin named by skinID through the SkinController found when the component is created,
 * so that controller's Init must have run by then; without one, applying does nothing and the
 * disable check answers false. While enabled, it listens for unlocks, so it can switch itself off
 * when the skin is gained by another route.
 */
namespace Corvel;

/// <summary>A reward that unlocks and selects one skin.</summary>
public sealed class SkinReward : Reward
{
    public string skinID = "";
    public bool disableIfSkinIsUnlocked;

    private SkinController? skinsController;
    private Action<ISkinData>? onUnlocked;

    protected override void OnCreated() => skinsController = SkinController.Instance;

    protected override void OnEnabled()
    {
        if (skinsController is null) return;
        onUnlocked ??= OnSkinUnlocked;
        skinsController.SkinUnlocked += onUnlocked;
    }

    protected override void OnDisabled()
    {
        if (skinsController is not null && onUnlocked is not null) skinsController.SkinUnlocked -= onUnlocked;
    }

    public override void ApplyReward() => skinsController?.UnlockSkin(skinID, true);

    public override bool CheckDisableState() => disableIfSkinIsUnlocked && skinsController is not null && skinsController.IsSkinUnlocked(skinID);

    private void OnSkinUnlocked(ISkinData skin)
    {
        // This also runs during ApplyReward, because UnlockSkin raises the event before it
        // selects; the selection still follows.
        if (disableIfSkinIsUnlocked && string.Equals(skin.ID, skinID, StringComparison.Ordinal)) Enabled = false;
    }
}
