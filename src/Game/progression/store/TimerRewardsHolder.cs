/*
 * Runs a free offer from one saved start time: it can be claimed once the set minutes have passed
 * since the last claim. OnCreated loads that time and hides the offer if a reward reports its
 * disable state. Update then sets the button, colours and label from the clock, and
 * OnButtonClicked stores a new start, applies the rewards and asks for a save. The time left is
 * worked out afresh from the clock, not counted down in a field.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;

namespace Corvel.IAPStore;

/// <summary>A free offer: claimed with a tap, it comes back once its timer has run, counting down meanwhile.</summary>
public sealed class TimerRewardsHolder : RewardsHolder, IUpdatable
{
    public const string DEFAULT_BUTTON_TEXT = "FREE";
    public const string SAVE_NAME_PREFIX = "TimerProduct_";

    public string saveID = "";
    public Button? button;
    public Text? timerText;
    public int timerDurationInMinutes = 60;
    public SimpleLongSave? save;
    public DateTime timerStartTime;
    public StringBuilder? sb;

    /// <summary>The button's face, sized to the count-down; optional.</summary>
    public Image? buttonImage;

    /// <summary>The face colours while free and while counting down (optional).</summary>
    public Color availableColor = Color.White;
    public Color waitingColor = Color.White;

    private readonly Action onClicked;
    private bool disabled;
    /// <summary>
    /// The seconds last written to the label; -1 matches no computed value, so the first update
    /// writes the text.
    /// </summary>
    private long shownSeconds = -1;

    public TimerRewardsHolder() => onClicked = OnButtonClicked;

    protected override void OnCreated()
    {
        InitializeComponents();
        save = SaveController.GetSaveObject<SimpleLongSave>(SAVE_NAME_PREFIX + saveID);
        // A saved zero means no claim yet, and MinValue lies so far back that the offer is free at
        // once.
        timerStartTime = save is { Value: not 0 } ? DateTime.FromBinary(save.Value) : DateTime.MinValue;
        for (var i = 0; i < rewards.Length; i++)
        {
            if (!rewards[i].CheckDisableState()) continue;
            // Returning here leaves the button without its click handler, and the flag makes
            // Update do nothing.
            disabled = true;
            SceneObject.SetActive(false);
            return;
        }
        sb = new StringBuilder(16);
        if (button is not null) button.Clicked += onClicked;
    }

    public TimeSpan Remaining
    {
        get
        {
            // A 60 minute timer started 45 minutes ago gives 15 minutes; once it has run out the
            // result is held at zero.
            var left = timerStartTime.AddMinutes(timerDurationInMinutes) - SaveClock.LocalNow;
            return left < TimeSpan.Zero ? TimeSpan.Zero : left;
        }
    }

    public bool IsAvailable() => SaveClock.LocalNow - timerStartTime >= TimeSpan.FromMinutes(timerDurationInMinutes);

    void IUpdatable.Update()
    {
        if (disabled) return;
        var available = IsAvailable();
        if (button is not null) button.Interactable = available;
        if (buttonImage is not null) buttonImage.Color = available ? availableColor : waitingColor;
        if (timerText is null) return;
        // The text changes at most once a second: 0 stands for "FREE" on the label.
        var seconds = available ? 0L : Math.Max(1L, (long)Math.Ceiling(Remaining.TotalSeconds));
        // Rounding up with a floor of 1 keeps a running timer apart from the free state: 0.3
        // seconds left still shows 00:01.
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        timerText.Value = available ? DEFAULT_BUTTON_TEXT : FormatTimer(TimeSpan.FromSeconds(seconds));
        Resize(timerText.Value.Length);
    }

    /// <summary>The label takes the larger of its text's width and 270, plus 5; the face 10 more.</summary>
    private void Resize(int characters)
    {
        if (timerText?.RectTransform is not { } label) return;
        // The width is estimated from the character count: 4 characters at font size 40 give 99.2,
        // so 270 applies, the label becomes 275 wide and the face 285.
        var preferred = characters * timerText.FontSize * 0.62f;
        var width = MathF.Max(preferred, 270f) + 5f;
        label.SizeDelta = new Vector2(width, label.SizeDelta.Y);
        if (buttonImage?.RectTransform is { } face) face.SizeDelta = new Vector2(width + 10f, face.SizeDelta.Y);
    }

    /// <summary>"1:05:09" for an hour and more, "04:30" under an hour.</summary>
    public string FormatTimer(TimeSpan t)
    {
        var builder = sb ??= new StringBuilder(16);
        builder.Clear();
        // Total hours rather than the hours part, so 25 hours reads 25:00:00 and not 1:00:00.
        var hours = (long)t.TotalHours;
        if (hours >= 1) builder.Append(hours.ToString(CultureInfo.InvariantCulture)).Append(':');
        builder.Append(t.Minutes.ToString("00", CultureInfo.InvariantCulture)).Append(':').Append(t.Seconds.ToString("00", CultureInfo.InvariantCulture));
        return builder.ToString();
    }

    public void OnButtonClicked()
    {
        // Checked against the clock again, since the button's state dates from the last update.
        if (!IsAvailable()) return;
        Haptic.Play(Haptic.HAPTIC_LIGHT);
        UISound.PlayButton();
        // The start moves before the rewards are applied, so with a duration above zero a repeated
        // call in the meantime stops at the check above.
        timerStartTime = SaveClock.LocalNow;
        if (save is not null) save.Value = timerStartTime.ToBinary();
        ApplyRewards();
        SaveController.MarkAsSaveIsRequired();
    }
}
