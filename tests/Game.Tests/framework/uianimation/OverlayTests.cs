/*
 * Exercises the static Overlay twice: with the panel the game scene brings along, and with the
 * substitute made for a manager that has none. Overlay's state is shared by the whole process, so
 * the class joins the static-services collection, whose tests xUnit does not run in parallel. Show
 * and Hide return at once; frames have to be advanced before callbacks and end positions can be
 * checked.
 */
using Corvel;
using Engine;
using Engine.UI;
using Game.Tests.Startup;

namespace Game.Tests.Framework.UIAnimation;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class OverlayTests
{
    [Fact]
    public void The_game_curtain_slides_over_the_screen_and_out_and_turns_itself_off()
    {
        using var game = new GameSceneFixture();
        game.Frames(2);
        var panel = Assert.IsType<SwapOverlayPanel>(Overlay.Panel);
        var canvas = panel.GetComponent<Canvas>()!;
        Assert.False(canvas.Enabled);
        Assert.False(panel.loadingIndicator!.ActiveSelf);

        var shown = 0;
        Overlay.Show(0.3f, () => shown++, showLoadingAnimation: true);
        // Both are checked before a frame runs, so Show itself must switch them on, not the first
        // step of the animation.
        Assert.True(canvas.Enabled);
        Assert.True(panel.loadingIndicator.ActiveSelf);
        game.Frames(30);
        Assert.Equal(1, shown);
        var screen = panel.GetComponent<RectTransform>()!.GetScreenRect();
        var solid = panel.solidImage!.RectTransform!.GetScreenRect();
        // The slack of one unit absorbs rounding at the top and bottom edges.
        Assert.True(solid.Y <= screen.Y + 1f && solid.Y + solid.Height >= screen.Y + screen.Height - 1f);

        var hidden = 0;
        Overlay.Hide(0.3f, () => hidden++);
        game.Frames(30);
        Assert.Equal(1, hidden);
        Assert.False(canvas.Enabled);
        Assert.False(panel.loadingIndicator.ActiveSelf);
    }

    [Fact]
    public void Without_a_panel_a_fading_substitute_is_made()
    {
        using var game = new GameSceneFixture();
        var root = new SceneObject(game.World, "Pages");
        var manager = root.AddComponent<UIController>();
        Overlay.Init(manager);
        var panel = Assert.IsType<FadeOverlayPanel>(Overlay.Panel);
        Assert.Equal("[TEMP OVERLAY]", panel.Name);
        Assert.Equal(Overlay.SORTING_ORDER, panel.GetComponent<Canvas>()!.SortOrder);
        var done = 0;
        Overlay.Show(0.2f, () => done++);
        game.Frames(20);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha);
        Overlay.Clear();
        Assert.Null(Overlay.Panel);
        // Counted after Clear, so clearing must not call the callback a second time.
        Assert.Equal(1, done);
    }
}
