/*
 * Checks how canvas scaling, anchors, pivots, transforms and layout groups turn into rectangles on
 * the screen. Each test builds a small tree with UiFixture, changes its properties and reads the
 * result at once, without running a frame. Expected values are worked out by hand: most tests use
 * a 540x960 screen, where one reference unit is half a pixel. Units count upwards and screen
 * pixels downwards, so a positive y position gives a smaller screen y.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectLayoutTests
{
    /// <summary>
    /// Compares to two decimals, because the values pass through several float multiplications and
    /// need not be exact.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>
    /// The ratios are taken against 1080x1920. For 2160x960 they are 2 and 0.5, or 1 and -1 in
    /// log2, so halfway is 0 and the scale is 1; a plain average would give 1.25. The canvas
    /// rectangle is centred on the origin and measured in units, so 1080x1080 at scale 0.5625 is
    /// 1920 units wide.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 0.3f, 1f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)] // halfway in log2 space: sqrt(1 * 0.5625)
    [InlineData(2160, 960, 0.5f, 1f)] // 2x and 0.5x meet at 1x
    public void Scaler_blends_width_and_height_ratios_in_log_space(int w, int h, float match, float expected)
    {
        var ui = new UiFixture(w, h);
        var canvas = ui.Canvas(match: match);

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        AssertRect(new Rect(-w / 2f / expected, -h / 2f / expected, w / expected, h / expected), canvas.Rect);
    }

    /// <summary>
    /// At scale 0.5 the 20 and 30 unit margins become 10 and 15 px, so x = 540 - 10 - 100 = 430. At
    /// 0.5625 they become 11.25 and 16.875 px, so x = 1080 - 11.25 - 112.5 = 956.25.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 430f, 15f, 100f, 50f)]
    [InlineData(1080, 1080, 1f, 956.25f, 16.875f, 112.5f, 56.25f)]
    public void Top_right_anchored_element_keeps_its_margins_in_reference_units(int w, int h, float match, float x, float y, float width, float height)
    {
        var ui = new UiFixture(w, h);
        var canvas = ui.Canvas(match: match);
        var rt = ui.Element("badge", canvas.SceneObject, new Vector2(-20f, -30f), new Vector2(200f, 100f));
        // The last argument is the pivot. With anchors and pivot all in the top right corner, the
        // negative position is the distance of the element's own corner from the canvas corner.
        rt.SetAnchors(Vector2.One, Vector2.One, Vector2.One);

        AssertRect(new Rect(x, y, width, height), rt.GetScreenRect());
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_and_size_delta_shrinks_them()
    {
        var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var panel = ui.Element("panel", canvas.SceneObject, Vector2.Zero, new Vector2(800f, 600f));
        // Under stretched anchors the size is added to the anchored span: 800 - 40 = 760 wide, and
        // half of 600 plus 0 = 300 high.
        var bar = ui.Element("bar", panel.SceneObject, new Vector2(0f, 10f), new Vector2(-40f, 0f));
        bar.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0f));

        // Panel: centred 800x600 reference units = 400x300 px at (70, 330). Bar: lower half, 20 units in from each side, 10 up.
        AssertRect(new Rect(70f, 330f, 400f, 300f), panel.GetScreenRect());
        // The lower half of the panel starts at 480 px, and 10 units up moves it to 475. RectSize
        // stays in units, unlike the screen rectangle.
        AssertRect(new Rect(80f, 475f, 380f, 150f), bar.GetScreenRect());
        Assert.Equal(new Vector2(760f, 300f), bar.RectSize);
    }

    [Fact]
    public void Transform_scale_grows_the_rectangle_about_its_pivot_and_carries_the_children()
    {
        var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var button = ui.Element("button", canvas.SceneObject, Vector2.Zero, new Vector2(200f, 100f));
        button.Pivot = new Vector2(0f, 0f);
        var icon = ui.Element("icon", button.SceneObject, Vector2.Zero, new Vector2(50f, 50f));
        icon.SetAnchors(Vector2.One, Vector2.One, Vector2.One);

        button.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        // The pivot (bottom-left) stays at the screen centre; the rest doubles.
        AssertRect(new Rect(270f, 380f, 200f, 100f), button.GetScreenRect());
        // The icon's 25 px become 50 through its parent's scale. It stays in the button's top
        // right corner at (470, 380), so its left edge is at 420.
        AssertRect(new Rect(420f, 380f, 50f, 50f), icon.GetScreenRect());
    }

    [Fact]
    public void Rotation_about_z_turns_the_rectangle_counter_clockwise_about_its_pivot()
    {
        var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var bar = ui.Element("bar", canvas.SceneObject, Vector2.Zero, new Vector2(200f, 40f));
        bar.Pivot = new Vector2(0f, 0.5f);
        bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        // Pointing up from the centre of the screen.
        AssertRect(new Rect(260f, 380f, 20f, 100f), bar.GetScreenRect());
        Assert.True(bar.ContainsScreenPoint(new Vector2(270f, 400f)));
        // This point would be inside the bar if the rotation were ignored, as it would then cover
        // 270..370 x 470..490.
        Assert.False(bar.ContainsScreenPoint(new Vector2(320f, 480f)));
    }

    [Fact]
    public void Set_screen_position_moves_the_pivot_onto_the_point()
    {
        var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        // The offset and the scale make the parent's space differ from the canvas. The panel's
        // centre is at (320, 430) px and one coin unit is 0.25 px, so reaching (100, 200) takes a
        // local offset of (-880, 920).
        var panel = ui.Element("panel", canvas.SceneObject, new Vector2(100f, 100f), new Vector2(400f, 400f));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var coin = ui.Element("coin", panel.SceneObject, Vector2.Zero, new Vector2(40f, 40f));

        coin.SetScreenPosition(new Vector2(100f, 200f));

        Assert.Equal(100f, coin.ScreenPosition.X, 3);
        Assert.Equal(200f, coin.ScreenPosition.Y, 3);
    }

    [Fact]
    public void Vertical_layout_stacks_active_children_from_the_top_with_padding_and_spacing()
    {
        var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var column = ui.Element("column", canvas.SceneObject, Vector2.Zero, new Vector2(600f, 1000f));
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10f;
        group.Padding = new Padding(20f, 20f, 30f, 0f);
        group.ChildAlignment = Alignment.TopCenter;
        // The far-off position shows that the group decides where a child goes and ignores the
        // child's own position.
        var a = ui.Element("a", column.SceneObject, new Vector2(999f, 999f), new Vector2(200f, 100f));
        var hidden = ui.Element("hidden", column.SceneObject, Vector2.Zero, new Vector2(200f, 500f));
        hidden.SceneObject.SetActive(false);
        var b = ui.Element("b", column.SceneObject, Vector2.Zero, new Vector2(300f, 80f));
        // A pivot off the centre must not shift the child: it is still centred, at 270 - 75 = 195
        // px.
        b.Pivot = new Vector2(0f, 1f);

        // Column top edge at 480 - 250 = 230 px; padding 15 px; a is 50 px tall, spacing 5 px.
        AssertRect(new Rect(220f, 245f, 100f, 50f), a.GetScreenRect());
        AssertRect(new Rect(195f, 300f, 150f, 40f), b.GetScreenRect());
        // Padding, two heights and a single gap: the inactive child adds neither its 500 units nor
        // a second spacing.
        Assert.Equal(30f + 100f + 10f + 80f, group.PreferredHeight);

        group.ChildAlignment = Alignment.BottomRight;
        // Width control replaces b's own 300 units with 600 - 20 - 20 = 560, while its height
        // stays at 80.
        group.ChildControlWidth = true;
        // Bottom of the column at 730 px; b spans the padded width (560 units = 280 px).
        AssertRect(new Rect(130f, 690f, 280f, 40f), b.GetScreenRect());
    }

    [Fact]
    public void Safe_area_fills_the_whole_screen_on_the_desktop()
    {
        var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var rt = ui.Element("safe", canvas.SceneObject, new Vector2(5f, 5f), new Vector2(10f, 10f), image: false);
        // The component overrides the position and size given above, stretching the element to the
        // full screen.
        rt.AddComponent<SafeArea>();

        AssertRect(new Rect(0f, 0f, 540f, 960f), rt.GetScreenRect());
    }
}
