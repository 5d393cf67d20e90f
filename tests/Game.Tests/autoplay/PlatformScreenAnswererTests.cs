/*
 * Puts hand-built overlay screens before the answerer component and records which buttons it
 * presses. Stepping the world's frames drives the component; button callbacks write to a log or
 * show the next screen, so the log gives the path the bot took.
 */
using Corvel;
using Engine;
using Engine.Platform;
using Engine.UI;

namespace Game.Tests.Autoplay;

/// <summary>The bot answers the platform's screens with pointer events and typing, as a player would.</summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class PlatformScreenAnswererTests
{
    /// <summary>
    /// Each world gets its own data directory under the temp folder, so tests share no stored
    /// state.
    /// </summary>
    private static World NewWorld()
    {
        var world = new World(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "answerer-" + Guid.NewGuid().ToString("N")) });
        world.Display.Width = 540;
        world.Display.Height = 960;
        new SceneObject(world, "Bot").AddComponent<PlatformScreenAnswerer>();
        return world;
    }

    private static void Frames(World world, int n)
    {
        for (var i = 0; i < n; i++) world.Frame(1 / 60.0);
    }

    [Fact]
    public void It_makes_its_account_accepts_the_documents_and_pays()
    {
        var world = NewWorld();
        var log = new List<string>();
        OverlayScreen? current = null;
        // Closes the screen before it, so one screen is up at a time and current is the one to
        // close at the end.
        void Show(OverlayScreen s)
        {
            if (current is not null) world.Overlay.Close(current);
            world.Overlay.Show(current = s);
        }

        var name = new OverlayScreen("new-account", 1000, 1000);
        var field = name.AddTextField(new Rect(50, 100, 900, 100), "Type a name", 40);
        // The field starts focused with a text in it; the log expects "create Autoplay", so the
        // bot must replace the "x" and not add to it.
        field.Text = "x";
        name.Focused = field;
        name.AddButton(new Rect(50, 300, 900, 100), "Create account", OverlayStyle.Primary, () =>
        {
            log.Add("create " + field.Text);
            var legal = new OverlayScreen("legal", 1000, 1000);
            // The refusing button comes first here and on the payment screen, so a bot that
            // pressed the first button would be caught by the log.
            legal.AddButton(new Rect(50, 100, 400, 100), "Decline", OverlayStyle.Danger, () => log.Add("decline"));
            legal.AddButton(new Rect(550, 100, 400, 100), "Accept", OverlayStyle.Primary, () =>
            {
                log.Add("accept");
                var pay = new OverlayScreen("payment", 1000, 1000);
                pay.AddButton(new Rect(50, 100, 900, 100), "Cancel", OverlayStyle.Quiet, () => log.Add("cancel"));
                pay.AddButton(new Rect(50, 300, 900, 100), "Pay $0.99", OverlayStyle.Primary, () =>
                {
                    log.Add("pay");
                    world.Overlay.Close(current!);
                });
                Show(pay);
            });
            Show(legal);
        });
        // Built last but shown first, because its callback needs the name screen to exist.
        var signIn = new OverlayScreen("sign-in", 1000, 1000);
        signIn.AddButton(new Rect(50, 100, 900, 100), "Someone else", OverlayStyle.Secondary, () => log.Add("someone else"));
        signIn.AddButton(new Rect(50, 300, 900, 100), "New account", OverlayStyle.Primary, () => Show(name));
        Show(signIn);

        // Leaves time for four presses, New account, Create account, Accept and Pay, and for the
        // typing between them.
        Frames(world, 8 * PlatformScreenAnswerer.DELAY_FRAMES);
        // The exact list also proves that Decline, Cancel and Someone else were not pressed.
        Assert.Equal(["create Autoplay", "accept", "pay"], log);
        Assert.False(world.Overlay.IsVisible);
    }

    [Fact]
    public void It_picks_its_account_when_the_machine_has_it()
    {
        var world = NewWorld();
        var picked = "";
        var signIn = new OverlayScreen("sign-in", 1000, 1000);
        signIn.AddButton(new Rect(50, 100, 900, 100), "Ada", OverlayStyle.Secondary, () => picked = "Ada");
        // Neither first nor primary, so only its label can lead the bot to it.
        signIn.AddButton(new Rect(50, 300, 900, 100), PlatformScreenAnswerer.ACCOUNT_NAME, OverlayStyle.Secondary, () => picked = "Autoplay");
        signIn.AddButton(new Rect(50, 500, 900, 100), "New account", OverlayStyle.Primary, () => picked = "new");
        world.Overlay.Show(signIn);
        Frames(world, PlatformScreenAnswerer.DELAY_FRAMES + 5);
        Assert.Equal("Autoplay", picked);
    }
}
