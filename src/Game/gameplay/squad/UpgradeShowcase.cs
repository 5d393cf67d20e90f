using System.Numerics;
using Corvel.Upgrades;
using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// Shows an upgrade bought in the main menu on the squad standing at the start: the squad springs up, a burst
/// of gold flies off it and the upgrade's name rises above it ("DAMAGE UP!").
/// </summary>
public sealed class UpgradeShowcase : Component, IUpdatable
{
    public const string UP_SUFFIX = " UP!";
    public const float POPUP_TIME = 1.1f;
    public const float POPUP_START = 2.3f;
    public const float POPUP_RISE = 1.2f;

    /// <summary>The lowest the popup goes to stay clear of the menu's prompt: level with the soldiers' chests.</summary>
    public const float POPUP_LOWEST = 1.2f;

    public static readonly Color PopupColor = new(1f, 0.86f, 0.25f);

    public Transform? formation;
    public ParticleSystem? burst;
    public WorldLabel? popup;

    private BaseUpgrade[] watched = [];
    private Action[] handlers = [];
    private TweenCase? popCase;
    private float popupElapsed = -1f;
    private float popupBaseSize;

    /// <summary>Times the squad has shown an upgrade.</summary>
    public int Shown { get; private set; }

    public void Update()
    {
        var active = UpgradesController.ActiveUpgrades;
        if (!ReferenceEquals(active, watched)) Watch(active);
        if (popupElapsed < 0f || popup is null) return;
        // The name belongs to the menu: a level that starts meanwhile ends it rather than let it drift over the road.
        if (GameController.IsGameplayActive) popupElapsed = POPUP_TIME;
        else popupElapsed += World.Time.UnscaledDeltaTime;
        var t = Mathf.Clamp01(popupElapsed / POPUP_TIME);
        popup.Transform.LocalPosition = new Vector3(0f, ClearOfPrompt(POPUP_START + POPUP_RISE * t), 0f);
        popup.fontSize = popupBaseSize * (t < 0.2f ? 0.7f + 1.8f * t : 1.06f);
        popup.Color = PopupColor.WithAlpha(t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f);
        if (t >= 1f)
        {
            popupElapsed = -1f;
            popup.Enabled = false;
        }
    }

    protected override void OnDestroyed() => Watch([]);

    // The popup rises towards the menu's "drag to steer" hint; in a wide window the squad stands close under it, so
    // the rise stops where the popup's letters would reach the prompt's lower edge.
    private float ClearOfPrompt(float height)
    {
        var prompt = UIController.IsPageDisplayed<UIMainMenu>() ? UIController.GetPage<UIMainMenu>()?.tapToPlayRect : null;
        var camera = World.Graphics.ActiveCamera;
        if (prompt is null || camera is null || popup is null) return height;
        var canvas = WorldLabelCanvas.For(World).Canvas;
        var letters = (popup.Label?.FontSize ?? popup.fontSize) * (canvas?.ScaleFactor ?? 1f);
        var limit = prompt.GetScreenRect().YMax + letters * 0.65f;
        var origin = Transform.Position;
        for (var i = 0; i < 24 && height > POPUP_LOWEST; i++)
        {
            var screen = camera.WorldToScreenPoint(origin + new Vector3(0f, height, 0f));
            if (screen.Z <= 0f || screen.Y >= limit) break;
            height = MathF.Max(POPUP_LOWEST, height - 0.1f);
        }
        return height;
    }

    public void Show(BaseUpgrade upgrade)
    {
        // Only the squad waiting in the menu celebrates; a purchase never happens mid-level anyway.
        if (GameController.IsGameplayActive) return;
        Shown++;
        if (formation is not null)
        {
            popCase.KillActive();
            formation.LocalScale = Vector3.One;
            popCase = formation.DOPushScale(1.22f, 1f, 0.14f, 0.26f, Ease.Type.QuadOut, Ease.Type.QuadIn, unscaledTime: true);
        }
        GameplayFeedback.PlayParticle(burst);
        if (popup is not null)
        {
            if (popupBaseSize <= 0f) popupBaseSize = popup.fontSize;
            popup.Text = upgrade.Title.ToUpperInvariant() + UP_SUFFIX;
            popup.Enabled = true;
            popupElapsed = 0f;
        }
    }

    private void Watch(BaseUpgrade[] upgrades)
    {
        for (var i = 0; i < watched.Length; i++) watched[i].OnUpgraded -= handlers[i];
        watched = upgrades;
        handlers = new Action[upgrades.Length];
        for (var i = 0; i < upgrades.Length; i++)
        {
            var upgrade = upgrades[i];
            handlers[i] = () => Show(upgrade);
            upgrade.OnUpgraded += handlers[i];
        }
    }
}
