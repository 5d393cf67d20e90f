/*
 * Keeps one level label reachable through static Show and Hide, and rewrites its text when
 * GameController raises its level-changed event or the label is shown. Two flags carry the state:
 * IsDisplayed stays true until a hide has finished, and hiding marks an animated hide in progress.
 * Show and Hide do nothing while no instance exists.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>The "LEVEL n" label above the pages; follows the saved level number.</summary>
public sealed class UILevelNumberText : Component
{
    public const string LEVEL_NUMBER_SAVE_NAME = "Level Number Save";
    public const string LEVEL_LABEL = "LEVEL {0}";

    private static readonly CompositeFormat LabelFormat = CompositeFormat.Parse(LEVEL_LABEL);
    private static UILevelNumberText? instance;

    public UIScaleAnimation? uIScalableObject;
    public Text? levelNumberText;
    private LevelNumberSave? save;
    private bool hiding;
    private readonly Action onLevelChanged;

    public UILevelNumberText() => onLevelChanged = UpdateLevelNumber;

    public static UILevelNumberText? Instance => instance;

    public static bool IsDisplayed { get; private set; }

    protected override void OnCreated()
    {
        instance = this;
        levelNumberText ??= GetComponent<Text>();
        uIScalableObject ??= new UIScaleAnimation(this);
    }

    protected override void OnEnabled() => GameController.OnLevelChangedEvent += onLevelChanged;

    protected override void OnDisabled() => GameController.OnLevelChangedEvent -= onLevelChanged;

    protected override void OnFirstFrame()
    {
        save = SaveController.GetSaveObject<LevelNumberSave>(LEVEL_NUMBER_SAVE_NAME);
        UpdateLevelNumber();
    }

    protected override void OnDestroyed()
    {
        // Clears the reference only while it still points here, so destroying an old label does
        // not drop its successor.
        if (instance == this) instance = null;
    }

    public void UpdateLevelNumber()
    {
        // Show or a level change can get here before OnFirstFrame, so the save is fetched on
        // demand as well.
        save ??= SaveController.GetSaveObject<LevelNumberSave>(LEVEL_NUMBER_SAVE_NAME);
        if (levelNumberText is null) return;
        // A shown number of 7 gives "LEVEL 7"; without a save the label falls back to 1.
        var number = save?.ShownNumber ?? 1;
        levelNumberText.Value = string.Format(CultureInfo.InvariantCulture, LabelFormat, number);
    }

    public static void Show(bool immediately = false)
    {
        var label = instance;
        // A show during an animated hide takes the label back.
        if (label is null || (IsDisplayed && !label.hiding)) return;
        IsDisplayed = true;
        label.hiding = false;
        label.UpdateLevelNumber();
        // A finished hide disables the text, so it has to be enabled again before the animation
        // can be seen.
        if (label.levelNumberText is not null) label.levelNumberText.Enabled = true;
        label.uIScalableObject?.Show(1.05f, 0.5f, 0f, immediately);
    }

    public static void Hide(bool immediately = false)
    {
        var label = instance;
        // While an animated hide runs, a further Hide returns here, even an immediate one.
        if (label is null || !IsDisplayed || label.hiding) return;
        if (immediately)
        {
            IsDisplayed = false;
            label.uIScalableObject?.Hide(1.05f, 0.5f, 0f, true);
            if (label.levelNumberText is not null) label.levelNumberText.Enabled = false;
            return;
        }
        // IsDisplayed stays true until the callback; the two flags together let Show tell a label
        // on its way out from one fully shown.
        label.hiding = true;
        label.uIScalableObject?.Hide(1.05f, 0.5f, 0f, false, () =>
        {
            // Show clears hiding when it takes the label back, so a late callback must not switch
            // the text off.
            if (!label.hiding) return;
            label.hiding = false;
            IsDisplayed = false;
            if (label.levelNumberText is not null) label.levelNumberText.Enabled = false;
        });
    }

    public static void UnloadStatic()
    {
        instance = null;
        // Static state outlives the label; a leftover true would make Show return early for a new
        // label whose hiding is false.
        IsDisplayed = false;
    }
}
