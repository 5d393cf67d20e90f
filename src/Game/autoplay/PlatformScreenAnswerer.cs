/*
 * Clicks through platform overlay screens by queuing pointer and typing events, one step at a
 * time. Update first finishes any pending click, then waits on the top screen and picks an action
 * by its name. ClickWhere queues the press and leaves the point in a field for the next Update to
 * release.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Platform;

namespace Corvel;

/// <summary>
/// Answers the platform's own screens for the bot, as a player would: it waits a moment on each screen, then
/// clicks with pointer events on the screen's targets. Sign-in picks (or makes) the account "Autoplay", legal
/// documents are accepted, a payment sheet is paid.
/// </summary>
public sealed class PlatformScreenAnswerer : Component, IUpdatable
{
    public const string ACCOUNT_NAME = "Autoplay";
    public const int DELAY_FRAMES = 30;

    private readonly List<OverlayTarget> targets = new();
    private OverlayScreen? screen;
    private int frames;
    /// <summary>
    /// Where the last press went down; null when no release is owed.
    /// </summary>
    private Vector2? release;

    public void Update()
    {
        var input = World.Input;
        // Returning here keeps press and release in separate updates and stops a new click from
        // starting before the last one ends.
        if (release is { } at)
        {
            input.QueuePointer(new PointerEvent(PointerPhase.Up, at));
            release = null;
            return;
        }
        var top = World.Overlay.Top;
        if (top != screen)
        {
            screen = top;
            frames = 0;
        }
        // The action comes on the 30th counted update; the reset below makes a screen that stays
        // up get another try after the same wait.
        if (top is null || ++frames < DELAY_FRAMES) return;
        frames = 0;

        World.Overlay.GetTargets(targets);
        switch (top.Name)
        {
            case "sign-in":
                // Falls back to making an account when no target carries the account name.
                if (!Click(ACCOUNT_NAME)) Click("New account");
                break;
            case "new-account":
                var field = top.Elements.FirstOrDefault(e => e.Kind == OverlayElementKind.TextField);
                // Typing and submitting happen on separate passes: the name is entered first, and
                // the button is clicked only once the field is seen to hold it.
                if (field is not null && field.Text != ACCOUNT_NAME)
                {
                    if (top.Focused != field) Click(field.Placeholder);
                    // One backspace per existing character clears the old text before the name is
                    // typed.
                    for (var i = 0; i < field.Text.Length; i++) input.QueueTypedCharacter('\b');
                    foreach (var c in ACCOUNT_NAME) input.QueueTypedCharacter(c);
                }
                else
                {
                    Click("Create account");
                }
                break;
            case "legal":
                Click("Accept");
                break;
            case "payment":
                ClickWhere(t => t.Label.StartsWith("Pay", StringComparison.Ordinal));
                break;
        }
    }

    private bool Click(string label) => ClickWhere(t => t.Label == label);

    /// <summary>
    /// Presses the centre of the first matching target; false means nothing was queued.
    /// </summary>
    private bool ClickWhere(Func<OverlayTarget, bool> match)
    {
        foreach (var t in targets)
        {
            if (!match(t)) continue;
            var at = t.ScreenRect.Center;
            World.Input.QueuePointer(new PointerEvent(PointerPhase.Down, at));
            release = at;
            return true;
        }
        return false;
    }
}
