/*
 * Builds purchase rows from a template and keeps the visible ones centred. Init instantiates a row
 * for each listed type and hands it that type; the row hides itself when its upgrade is missing or
 * at the top. LateUpdate works the layout out anew from which rows are active, so a row that hides
 * need not tell the panel.
 */
using Engine;

namespace Corvel.Upgrades;

/// <summary>The main menu's purchase rows, one per listed upgrade type, in order.</summary>
public sealed class UIUpgradesPanel : Component, ILateUpdatable
{
    public List<UpgradeType> upgrades = [UpgradeType.Damage, UpgradeType.FireRate, UpgradeType.PlayerHealth];
    public Transform? upgradeItemsParent;
    public Template? upgradeItemTemplate;
    public List<UIUpgradeItem> upgradeItems = new();

    /// <summary>Gap between rows laid side by side.</summary>
    public float spacing = 30f;

    private bool initialised;

    // Visible rows sit side by side, centred; a row that hides closes the gap.
    void ILateUpdatable.LateUpdate()
    {
        var visible = 0;
        var width = 0f;
        for (var i = 0; i < upgradeItems.Count; i++)
        {
            var rect = upgradeItems[i].SceneObject.ActiveSelf ? upgradeItems[i].GetComponent<Engine.UI.RectTransform>() : null;
            if (rect is null) continue;
            width += rect.SizeDelta.X;
            visible++;
        }
        if (visible == 0) return;
        width += spacing * (visible - 1);
        // Two rows 200 wide with a gap of 30 take 430, so x starts at -215 and the centres land at
        // -115 and 115.
        var x = -width * 0.5f;
        for (var i = 0; i < upgradeItems.Count; i++)
        {
            // Must stay the same test as in the first pass, or the measured width would not match
            // the rows placed.
            var rect = upgradeItems[i].SceneObject.ActiveSelf ? upgradeItems[i].GetComponent<Engine.UI.RectTransform>() : null;
            if (rect is null) continue;
            rect.AnchoredPosition = new System.Numerics.Vector2(x + rect.SizeDelta.X * 0.5f, 0f);
            x += rect.SizeDelta.X + spacing;
        }
    }

    public void Init()
    {
        // Without a template the flag stays unset, so a later call can still build the rows.
        if (initialised || upgradeItemTemplate is null) return;
        initialised = true;
        var parent = upgradeItemsParent ?? Transform;
        for (var i = 0; i < upgrades.Count; i++)
        {
            var row = upgradeItemTemplate.Instantiate(World, parent);
            row.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            row.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            var item = row.GetComponent<UIUpgradeItem>();
            if (item is null) continue;
            item.Init(upgrades[i]);
            upgradeItems.Add(item);
        }
    }
}
