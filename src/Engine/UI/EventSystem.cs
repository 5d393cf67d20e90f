using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Delivers the frame's pointer events to the top-most receiver under the pointer. Canvases are tried in
/// descending sort order; inside a canvas later siblings lie above earlier ones and children above their
/// parent. An object is hit when it is active, its graphic is enabled with <see cref="Graphic.RaycastTarget"/>,
/// the point is inside its rectangle and no <see cref="CanvasGroup"/> above it has BlocksRaycasts off. The
/// event goes to the nearest handler on the hit object or its ancestors. Drags and the release go to the
/// receivers chosen when the pointer went down, wherever the pointer is then; a click is sent when the
/// release happens over the same click receiver. Typed characters go to the focused input field.
/// </summary>
public sealed class EventSystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> hitOrder = new();
    private readonly List<Button> buttons = new();
    private readonly List<PointerState> pointers = new();
    private long canvasSequence;

    internal EventSystem(World world) => this.world = world;

    /// <summary>Moves on whenever what <see cref="CanvasGroup.AllowsInteraction"/> answers may have changed.</summary>
    internal int InteractionVersion { get; private set; } = 1;

    /// <summary>
    /// A canvas group came, went, was switched on or off or changed its interactable flag, or an object changed its
    /// parent: the kept answers of <see cref="CanvasGroup.AllowsInteraction"/> are stale.
    /// </summary>
    internal void InteractionChanged() => InteractionVersion++;

    /// <summary>The input field that receives typed characters, if any.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>Whether the given pointer is currently pressed over a UI receiver.</summary>
    public bool IsPointerPressedOnUi(int pointerId = 0)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Data.PointerId == pointerId) return pointers[i].Data.PressedObject is not null;
        }
        return false;
    }

    /// <summary>Moves the keyboard focus (null clears it); the previous field is told its edit ended.</summary>
    public void SetFocus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        old?.OnFocusChanged(false);
        field?.OnFocusChanged(true);
    }

    /// <summary>Fills <paramref name="result"/> with the active canvas layers in drawing order (ascending sort order).</summary>
    public void GetCanvasesInDrawOrder(List<Canvas> result)
    {
        result.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsSortingRoot) result.Add(c);
        }
        // Insertion sort: stable, no allocation, and the list is short and mostly sorted.
        for (var i = 1; i < result.Count; i++)
        {
            var item = result[i];
            var j = i - 1;
            while (j >= 0 && Before(item, result[j]))
            {
                result[j + 1] = result[j];
                j--;
            }
            result[j + 1] = item;
        }
    }

    /// <summary>The top-most object under a screen point (pixels, origin top-left) that catches the pointer, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPosition)
    {
        GetCanvasesInDrawOrder(hitOrder);
        return RaycastSorted(screenPosition);
    }

    internal void Register(Canvas canvas)
    {
        canvas.Sequence = ++canvasSequence;
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(Button button)
    {
        if (!buttons.Contains(button)) buttons.Add(button);
    }

    internal void Unregister(Button button)
    {
        buttons.Remove(button);
        ForgetHover(button);
    }

    /// <summary>Forgets a receiver that stopped running, so that it gets a fresh enter when the pointer comes back.</summary>
    internal void ForgetHover(Component receiver)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Hover == receiver) pointers[i].Hover = null;
        }
    }

    internal void Dispatch()
    {
        var events = world.Input.PointerEvents;
        if (events.Count > 0)
        {
            GetCanvasesInDrawOrder(hitOrder);
            for (var i = 0; i < events.Count; i++) Handle(events[i]);
        }

        DropStaleReceivers();
        RefreshHoverAtRest();
        DeliverTypedCharacters();
        for (var i = 0; i < buttons.Count; i++) buttons[i].ApplyTint();
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Sequence < b.Sequence);

    private void Handle(PointerEvent e)
    {
        var state = StateFor(e.PointerId);
        var data = state.Data;
        data.Delta = state.HasPosition && e.Phase != PointerPhase.Down ? e.Position - data.Position : Vector2.Zero;
        data.Position = e.Position;
        state.HasPosition = true;

        var hit = RaycastSorted(e.Position);
        data.HoveredObject = hit;
        UpdateHover(state, hit);

        switch (e.Phase)
        {
            case PointerPhase.Down:
                if (data.IsPressed) Release(state, hit);
                data.IsPressed = true;
                data.PressPosition = e.Position;
                data.PressedObject = hit;
                state.Down = FindHandler<IPointerDownHandler>(hit);
                state.Up = FindHandler<IPointerUpHandler>(hit);
                state.Drag = FindHandler<IDragHandler>(hit);
                state.Click = FindHandler<IPointerClickHandler>(hit);
                if (Focused is not null && (hit is null || !hit.Transform.IsChildOf(Focused.Transform))) SetFocus(null);
                if (state.Down is IPointerDownHandler down && Alive(state.Down)) Deliver(down, data, static (h, d) => h.OnPointerDown(d));
                break;
            case PointerPhase.Move:
                if (data.IsPressed && data.Delta != Vector2.Zero && state.Drag is IDragHandler drag && Alive(state.Drag))
                {
                    Deliver(drag, data, static (h, d) => h.OnDrag(d));
                }
                break;
            case PointerPhase.Up:
                if (data.IsPressed) Release(state, hit);
                break;
        }
    }

    private void Release(PointerState state, SceneObject? hit)
    {
        var data = state.Data;
        if (state.Up is IPointerUpHandler up && Alive(state.Up)) Deliver(up, data, static (h, d) => h.OnPointerUp(d));
        var clickNow = FindHandler<IPointerClickHandler>(hit);
        if (clickNow is not null && clickNow == state.Click && clickNow is IPointerClickHandler click)
        {
            Deliver(click, data, static (h, d) => h.OnPointerClick(d));
        }
        data.IsPressed = false;
        data.PressedObject = null;
        state.Down = state.Up = state.Drag = state.Click = null;
    }

    private void UpdateHover(PointerState state, SceneObject? hit)
    {
        var target = FindHoverHandler(hit);
        if (target == state.Hover) return;
        var old = state.Hover;
        state.Hover = target;
        if (old is IPointerExitHandler exit && Alive(old)) Deliver(exit, state.Data, static (h, d) => h.OnPointerExit(d));
        if (target is IPointerEnterHandler enter) Deliver(enter, state.Data, static (h, d) => h.OnPointerEnter(d));
    }

    private void DropStaleReceivers()
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            var s = pointers[i];
            if (s.Hover is not null && !Alive(s.Hover)) s.Hover = null;
        }
        if (Focused is not null && !Focused.IsInteractable) SetFocus(null);
    }

    /// <summary>The UI may change under a pointer that does not move: hover follows what is under it now.</summary>
    private void RefreshHoverAtRest()
    {
        var ordered = false;
        for (var i = 0; i < pointers.Count; i++)
        {
            var s = pointers[i];
            if (!s.HasPosition) continue;
            if (!ordered)
            {
                GetCanvasesInDrawOrder(hitOrder);
                ordered = true;
            }
            UpdateHover(s, RaycastSorted(s.Data.Position));
        }
    }

    private void DeliverTypedCharacters()
    {
        var typed = world.Input.TypedCharacters;
        for (var i = 0; i < typed.Count && Focused is not null; i++)
        {
            try { Focused.Receive(typed[i]); }
            catch (Exception e) { world.Log.Exception(e); }
        }
    }

    private void Deliver<T>(T handler, PointerEventData data, Action<T, PointerEventData> call)
    {
        try { call(handler, data); }
        catch (Exception e) { world.Log.Exception(e); }
    }

    private static bool Alive(Component c) => !c.IsDestroyed && c.IsActiveAndEnabled;

    private static Component? FindHandler<T>(SceneObject? hit) where T : class
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T && Alive(c)) return c;
            }
        }
        return null;
    }

    private static Component? FindHoverHandler(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if ((c is IPointerEnterHandler || c is IPointerExitHandler) && Alive(c)) return c;
            }
        }
        return null;
    }

    private PointerState StateFor(int pointerId)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Data.PointerId == pointerId) return pointers[i];
        }
        var state = new PointerState(pointerId);
        pointers.Add(state);
        return state;
    }

    private SceneObject? RaycastSorted(Vector2 p)
    {
        for (var i = hitOrder.Count - 1; i >= 0; i--)
        {
            var canvas = hitOrder[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var raycaster = canvas.GetComponent<GraphicRaycaster>();
            if (raycaster is not null && !raycaster.Enabled) continue;
            var o = canvas.SceneObject;
            if (o.Parent is not null && !CanvasGroup.AllowsRaycasts(o.Parent)) continue;
            var hit = HitTree(o, UiLayout.FrameOf(o), p);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static SceneObject? HitTree(SceneObject o, in UiFrame frame, Vector2 p)
    {
        var group = o.CanvasGroup;
        if (group is not null && group.Enabled && !group.BlocksRaycasts) return null;

        var t = o.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).SceneObject;
            if (!UiTree.IsWalkedChild(child)) continue;
            var hit = HitTree(child, UiLayout.ChildFrame(frame, child), p);
            if (hit is not null) return hit;
        }

        var graphic = o.GetComponent<Graphic>();
        return graphic is not null && graphic.IsActiveAndEnabled && graphic.RaycastTarget && frame.ContainsScreenPoint(p) ? o : null;
    }

    private sealed class PointerState(int pointerId)
    {
        public readonly PointerEventData Data = new(pointerId);
        public bool HasPosition;
        public Component? Down;
        public Component? Up;
        public Component? Drag;
        public Component? Click;
        public Component? Hover;
    }
}
