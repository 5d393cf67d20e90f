using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Stacks the active children that have a <see cref="RectTransform"/> from the top down, each at its own
/// height (<see cref="RectTransform.SizeDelta"/>.Y), separated by <see cref="Spacing"/> inside
/// <see cref="Padding"/>. <see cref="ChildAlignment"/> places the column in the free space; with
/// <see cref="ChildControlWidth"/> each child spans the width inside the padding. While the group is
/// enabled it drives the children's positions and sizes; their anchors and anchored positions are ignored.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public float Spacing { get; set; }

    public Padding Padding { get; set; }

    public Alignment ChildAlignment { get; set; } = Alignment.TopCenter;

    public bool ChildControlWidth { get; set; }

    /// <summary>Height the column needs: padding, the children's heights and the spacing between them.</summary>
    public float PreferredHeight
    {
        get
        {
            var total = 0f;
            var count = 0;
            var t = Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                var rt = Arranged(t.GetChild(i));
                if (rt is null) continue;
                total += rt.SizeDelta.Y;
                count++;
            }
            return Padding.Top + Padding.Bottom + total + (count > 1 ? Spacing * (count - 1) : 0f);
        }
    }

    /// <summary>Position of a child's pivot and its size inside the group's rectangle; false for a child the group does not arrange.</summary>
    internal bool TryPlaceChild(Rect groupRect, Transform child, out Vector2 pivotPosition, out Vector2 size)
    {
        pivotPosition = default;
        size = default;
        var own = Arranged(child);
        if (own is null) return false;

        var t = Transform;
        var total = 0f;
        var count = 0;
        var above = 0f;
        var reached = false;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            var rt = Arranged(c);
            if (rt is null) continue;
            if (c == child) reached = true;
            else if (!reached) above += rt.SizeDelta.Y + Spacing;
            total += rt.SizeDelta.Y;
            count++;
        }
        if (count > 1) total += Spacing * (count - 1);

        var innerWidth = groupRect.Width - Padding.Left - Padding.Right;
        var innerHeight = groupRect.Height - Padding.Top - Padding.Bottom;
        var width = ChildControlWidth ? innerWidth : own.SizeDelta.X;
        var height = own.SizeDelta.Y;
        var top = groupRect.YMax - Padding.Top - (innerHeight - total) * ChildAlignment.VerticalFromTop() - above;
        var left = groupRect.X + Padding.Left + (innerWidth - width) * ChildAlignment.Horizontal();
        size = new Vector2(width, height);
        pivotPosition = new Vector2(left + width * own.Pivot.X, top - height + height * own.Pivot.Y);
        return true;
    }

    private static RectTransform? Arranged(Transform child) =>
        child.SceneObject.ActiveSelf ? child.SceneObject.GetComponent<RectTransform>() : null;
}
