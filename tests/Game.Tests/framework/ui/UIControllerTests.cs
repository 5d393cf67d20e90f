/*
 * Checks how UIController opens and closes pages, and when it runs the callbacks given to
 * HidePage. ShowPage and HidePage start a page's animation, and the page reports back through
 * OnPageOpened and OnPageClosed; the close report turns the canvas off and runs the waiting
 * callbacks. SlowPage reports its close only when FinishHiding is called, so a test can act while
 * a close is pending. The controller works through static members, so UnloadStatic runs before and
 * after each test.
 */
using Corvel;
using Engine;
using Engine.Scenes;
using Engine.UI;

namespace Game.Tests.Framework.Ui;

[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class UIControllerTests : IDisposable
{
    private readonly World world = new();
    private readonly UIController controller;
    private readonly SlowPage slow;
    private readonly OtherSlowPage other;
    private readonly QuickPage quick;
    private readonly List<string> events = new();

    public UIControllerTests()
    {
        UIController.UnloadStatic();
        world.Scenes.Add(new SceneDefinition("Game", _ => { }));
        world.Scenes.LoadImmediately(0);
        var root = new SceneObject(world, "UI");
        controller = root.AddComponent<UIController>();
        // The pages must be in place under the root before Init and InitPages, which register
        // them, initialise them and turn them off.
        slow = Page<SlowPage>(root);
        quick = Page<QuickPage>(root);
        other = Page<OtherSlowPage>(root);
        controller.Init();
        controller.InitPages();
        // Subscribed after InitPages, so the list holds only the events that a test causes itself.
        UIController.PageOpened += (p, t) => events.Add("opened " + t.Name);
        UIController.PageClosed += (p, t) => events.Add("closed " + t.Name);
    }

    public void Dispose() => UIController.UnloadStatic();

    private T Page<T>(SceneObject root) where T : UIPage, new()
    {
        var o = new SceneObject(world, typeof(T).Name, root.Transform);
        o.AddComponent<Canvas>();
        o.AddComponent<GraphicRaycaster>();
        return o.AddComponent<T>();
    }

    [Fact]
    public void Every_page_starts_hidden_after_its_init()
    {
        Assert.Equal(1, slow.Inits);
        Assert.False(slow.isPageDisplayed);
        Assert.False(slow.canvas!.Enabled);
        Assert.False(quick.canvas!.Enabled);
        Assert.Same(slow, UIController.GetPage<SlowPage>());
    }

    [Fact]
    public void Showing_turns_the_page_on_once_and_hiding_runs_the_callback_after_the_page_closed()
    {
        UIController.ShowPage<SlowPage>();
        // The page is already displayed, so this call neither plays the animation nor raises the
        // event a second time.
        UIController.ShowPage<SlowPage>();
        Assert.Equal(1, slow.Shows);
        Assert.True(slow.canvas!.Enabled);
        Assert.True(slow.graphicRaycaster!.Enabled);

        var closed = 0;
        UIController.HidePage<SlowPage>(() => closed++);
        // Input is cut off as soon as hiding starts, while the canvas stays on so that the closing
        // animation can be seen.
        Assert.False(slow.graphicRaycaster.Enabled);
        Assert.True(slow.canvas.Enabled);
        Assert.Equal(0, closed);
        slow.FinishHiding();
        Assert.Equal(1, closed);
        Assert.False(slow.isPageDisplayed);
        Assert.False(slow.canvas.Enabled);
        Assert.Equal(new[] { "opened SlowPage", "closed SlowPage" }, events);
    }

    [Fact]
    public void Hiding_a_page_that_is_not_shown_runs_the_callback_at_once()
    {
        var closed = 0;
        // A page that is not displayed has no close to wait for, so the callback runs inside the
        // call and no event is raised.
        UIController.HidePage<QuickPage>(() => closed++);
        Assert.Equal(1, closed);
        Assert.Empty(events);
    }

    [Fact]
    public void Each_page_runs_only_its_own_hide_callback_when_hides_overlap()
    {
        UIController.ShowPage<SlowPage>();
        UIController.ShowPage<OtherSlowPage>();
        var ran = new List<string>();
        UIController.HidePage<SlowPage>(() => ran.Add("slow"));
        UIController.HidePage<OtherSlowPage>(() => ran.Add("other"));

        // Finishing in the reverse order of the hides shows that a callback belongs to its page
        // and not to whichever page closes first.
        other.FinishHiding();
        Assert.Equal(["other"], ran);
        slow.FinishHiding();
        Assert.Equal(["other", "slow"], ran);
    }

    [Fact]
    public void A_second_hide_during_a_close_waits_for_it_and_showing_again_drops_an_unfinished_hide()
    {
        UIController.ShowPage<SlowPage>();
        var ran = new List<string>();
        UIController.HidePage<SlowPage>(() => ran.Add("first"));
        UIController.HidePage<SlowPage>(() => ran.Add("second"));
        slow.FinishHiding();
        // One close report serves both hides, in the order they were asked for.
        Assert.Equal(["first", "second"], ran);

        UIController.ShowPage<SlowPage>();
        UIController.HidePage<SlowPage>(() => ran.Add("abandoned"));
        slow.DisableCanvas(); // switched off without finishing its close
        // The abandoned callback is still waiting here, because no close was reported. Showing the
        // page discards it; otherwise it would run together with the third.
        UIController.ShowPage<SlowPage>();
        UIController.HidePage<SlowPage>(() => ran.Add("third"));
        slow.FinishHiding();
        Assert.Equal(["first", "second", "third"], ran);
    }

    private class SlowPage : UIPage
    {
        public int Inits;
        public int Shows;

        public override void Init() => Inits++;

        /// <summary>
        /// Reports the opening at once, so a page counts as shown when ShowPage returns.
        /// </summary>
        public override void PlayShowAnimation()
        {
            Shows++;
            UIController.OnPageOpened(this);
        }

        /// <summary>
        /// Left empty so that the close stays pending until FinishHiding reports it.
        /// </summary>
        public override void PlayHideAnimation() { }

        public void FinishHiding() => UIController.OnPageClosed(this);
    }

    /// <summary>
    /// Pages are looked up by their type, so a second slow page needs a type of its own.
    /// </summary>
    private sealed class OtherSlowPage : SlowPage { }

    private sealed class QuickPage : UIPage { }
}
