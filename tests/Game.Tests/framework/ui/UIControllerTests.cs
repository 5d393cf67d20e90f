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
    private readonly QuickPage quick;
    private readonly List<string> events = new();

    public UIControllerTests()
    {
        UIController.UnloadStatic();
        world.Scenes.Add(new SceneDefinition("Game", _ => { }));
        world.Scenes.LoadImmediately(0);
        var root = new SceneObject(world, "UI");
        controller = root.AddComponent<UIController>();
        slow = Page<SlowPage>(root);
        quick = Page<QuickPage>(root);
        controller.Init();
        controller.InitPages();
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
        UIController.ShowPage<SlowPage>();
        Assert.Equal(1, slow.Shows);
        Assert.True(slow.canvas!.Enabled);
        Assert.True(slow.graphicRaycaster!.Enabled);

        var closed = 0;
        UIController.HidePage<SlowPage>(() => closed++);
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
        UIController.HidePage<QuickPage>(() => closed++);
        Assert.Equal(1, closed);
        Assert.Empty(events);
    }

    private sealed class SlowPage : UIPage
    {
        public int Inits;
        public int Shows;

        public override void Init() => Inits++;

        public override void PlayShowAnimation()
        {
            Shows++;
            UIController.OnPageOpened(this);
        }

        public override void PlayHideAnimation() { }

        public void FinishHiding() => UIController.OnPageClosed(this);
    }

    private sealed class QuickPage : UIPage { }
}
