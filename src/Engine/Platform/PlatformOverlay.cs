using System.Collections.Concurrent;
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Platform;

/// <summary>
/// The platform's own screens (sign-in, legal documents, payment sheet), drawn by the presenter above
/// everything the game draws, and first to take the frame's pointer events and typed characters: while a
/// screen shows, the game's UI receives none. Platform threads hand changes over with <see cref="Post"/>;
/// they run on the main thread at the start of the next frame's input dispatch. Screens stack: the last
/// shown is on top and alone takes input. Clicks need the press and the release over the same button.
/// </summary>
public sealed class PlatformOverlay
{
    /// <summary>Share of the window the card may take in either direction.</summary>
    private const float Fill = 0.94f;

    private readonly World world;
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<OverlayScreen> screens = new();
    private OverlayElement? pressed;
    private OverlayElement? dragging;
    private Vector2 lastPointer;

    internal PlatformOverlay(World world) => this.world = world;

    /// <summary>The screen on top, or null when the overlay is empty.</summary>
    public OverlayScreen? Top => screens.Count == 0 ? null : screens[^1];

    public bool IsVisible => screens.Count > 0;

    public IReadOnlyList<OverlayScreen> Screens => screens;

    /// <summary>The element under the pointer when it went down, while it is held.</summary>
    public OverlayElement? Pressed => pressed;

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    /// <summary>Puts a screen on top (main thread).</summary>
    public void Show(OverlayScreen screen)
    {
        screens.Remove(screen);
        screens.Add(screen);
        pressed = dragging = null;
    }

    /// <summary>Takes a screen away (main thread); closing one that is not shown does nothing.</summary>
    public void Close(OverlayScreen screen)
    {
        if (!screens.Remove(screen)) return;
        pressed = dragging = null;
    }

    public void CloseAll()
    {
        screens.Clear();
        pressed = dragging = null;
    }

    /// <summary>How a screen's units map to window pixels now: the card's top-left corner and the scale.</summary>
    public (Vector2 Origin, float Scale) Placement(OverlayScreen screen)
    {
        var w = Math.Max(1, world.Display.Width);
        var h = Math.Max(1, world.Display.Height);
        var scale = Math.Min(w * Fill / screen.Width, h * Fill / screen.Height);
        var origin = new Vector2((w - screen.Width * scale) * 0.5f, (h - screen.Height * scale) * 0.5f);
        return (origin, scale);
    }

    /// <summary>An element's rectangle in window pixels.</summary>
    public Rect ToScreen(OverlayScreen screen, Rect bounds)
    {
        var (origin, scale) = Placement(screen);
        return new Rect(origin.X + bounds.X * scale, origin.Y + bounds.Y * scale, bounds.Width * scale, bounds.Height * scale);
    }

    /// <summary>Fills <paramref name="result"/> with the clickable places of the top screen, in pixels.</summary>
    public void GetTargets(List<OverlayTarget> result)
    {
        result.Clear();
        var top = Top;
        if (top is null) return;
        foreach (var e in top.Elements)
        {
            if (e.IsClickable) result.Add(new OverlayTarget(e.Kind == OverlayElementKind.TextField ? e.Placeholder : e.Text, ToScreen(top, e.Bounds), e.Kind));
        }
    }

    /// <summary>Runs posted work, then lets the top screen take this frame's input.</summary>
    internal void Update()
    {
        while (posted.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { world.Log.Exception(e); }
        }

        var top = Top;
        if (top is null) return;
        var input = world.Input;
        var events = input.PointerEvents;
        for (var i = 0; i < events.Count && Top == top; i++) Handle(top, events[i]);
        var typed = input.TypedCharacters;
        for (var i = 0; i < typed.Count && Top == top; i++) Type(top, typed[i]);
        input.ConsumeForOverlay();
    }

    private void Handle(OverlayScreen screen, PointerEvent e)
    {
        if (e.PointerId != 0) return;
        switch (e.Phase)
        {
            case PointerPhase.Down:
                pressed = HitClickable(screen, e.Position);
                dragging = HitTextBlock(screen, e.Position);
                lastPointer = e.Position;
                if (pressed?.Kind == OverlayElementKind.TextField) screen.Focused = pressed;
                else if (pressed is null) screen.Focused = null;
                break;
            case PointerPhase.Move:
                if (dragging is not null)
                {
                    var (_, scale) = Placement(screen);
                    var max = Math.Max(0f, dragging.ContentHeight - dragging.Bounds.Height);
                    dragging.Scroll = Math.Clamp(dragging.Scroll - (e.Position.Y - lastPointer.Y) / scale, 0f, max);
                }
                lastPointer = e.Position;
                break;
            case PointerPhase.Up:
                var released = HitClickable(screen, e.Position);
                var clicked = pressed is not null && released == pressed && pressed.Kind == OverlayElementKind.Button ? pressed : null;
                pressed = dragging = null;
                Run(clicked?.OnClick);
                break;
        }
    }

    private void Type(OverlayScreen screen, char c)
    {
        var field = screen.Focused;
        if (field is null || !field.Visible) return;
        if (c == '\b')
        {
            if (field.Text.Length > 0) field.Text = field.Text[..^(char.IsLowSurrogate(field.Text[^1]) && field.Text.Length > 1 ? 2 : 1)];
            return;
        }
        if (c == '\n')
        {
            Run(field.OnSubmit);
            return;
        }
        if (char.IsControl(c)) return;
        if (field.Text.Length >= field.MaxLength)
        {
            Run(field.OnLimitReached);
            return;
        }
        field.Text += c;
    }

    private void Run(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { world.Log.Exception(e); }
    }

    private OverlayElement? HitClickable(OverlayScreen screen, Vector2 p)
    {
        var elements = screen.Elements;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (e.IsClickable && ToScreen(screen, e.Bounds).Contains(p)) return e;
        }
        return null;
    }

    private OverlayElement? HitTextBlock(OverlayScreen screen, Vector2 p)
    {
        var elements = screen.Elements;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (e.Visible && e.Kind == OverlayElementKind.TextBlock && ToScreen(screen, e.Bounds).Contains(p)) return e;
        }
        return null;
    }
}
