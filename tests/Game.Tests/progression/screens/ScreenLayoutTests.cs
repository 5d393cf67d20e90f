/*
 * Runs the real scene at three window sizes and compares positions and sizes in screen pixels,
 * projecting world points through the active camera and reading interface rectangles directly.
 * Each test starts from the menu or from a running level at the requested size, then lets a fixed
 * number of frames pass so that layout and animations reach the state being measured. Screen Y
 * grows downward throughout, so a smaller Y is higher in the window. Loops that may skip samples
 * also count what they measured, so a test cannot pass on an empty sample.
 */
using System.Numerics;
using Corvel;
using Corvel.Upgrades;
using Engine;
using Engine.UI;
using Game.Tests.Startup;

namespace Game.Tests.Progression.Screens;

/// <summary>
/// What a player sees in play at the window sizes the game is judged at (a portrait window, a 5:4 and a 16:9 full
/// screen): the HUD keeps clear of the road ahead, the numbers on crates and barrels keep their size beside them,
/// and the texts over the world stay clear of the menu's and the level-complete page's own.
/// </summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class ScreenLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 1280, 1024 }, { 1920, 1080 } };

    /// <summary>
    /// Lateral reach of the sampled road in world units: points run from x = -4 to x = 4.
    /// </summary>
    private const float RoadHalfWidth = 4f;

    /// <summary>
    /// The size is set in the beforeScene callback, so the scene is built at that size instead of
    /// being resized later. The caller owns the returned fixture and disposes it.
    /// </summary>
    private static GameSceneFixture MenuAt(int width, int height)
    {
        var game = new GameSceneFixture(beforeScene: w =>
        {
            w.Display.Width = width;
            w.Display.Height = height;
        });
        game.Frames(3);
        return game;
    }

    /// <summary>
    /// Starts play through the menu's own button and checks that it took effect, so a failed start
    /// is reported here and not as a layout error later.
    /// </summary>
    private static GameSceneFixture PlayingAt(int width, int height, int frames)
    {
        var game = MenuAt(width, height);
        UIController.GetPage<UIMainMenu>()!.playButton!.Click();
        Assert.True(GameController.IsGameplayActive);
        game.Frames(frames);
        return game;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void In_play_no_part_of_the_HUD_covers_the_road_ahead(int width, int height)
    {
        using var game = PlayingAt(width, height, 150);
        var world = game.World;
        var ui = UIController.GetPage<UIGame>()!;
        Assert.False(UILevelNumberText.IsDisplayed, "The big level title still stands over the road in play.");

        var hud = new List<(string Name, Rect Rect)>
        {
            ("coin counter", ui.coinsPanel!.RectTransform!.GetScreenRect()),
            ("level tag", ui.levelTag!.RectTransform!.GetScreenRect()),
            ("pause button", ui.pauseButton!.GetComponent<RectTransform>()!.GetScreenRect()),
        };
        var camera = world.Graphics.ActiveCamera!;
        var squadZ = PlayerBehavior.Instance!.Transform.Position.Z;
        var onScreen = 0;
        // Samples the ground from 3 to 80 units ahead of the squad, 17 points across in each row,
        // and tests every visible point against each HUD rectangle.
        for (var z = squadZ + 3f; z <= squadZ + 80f; z += 1f)
        {
            for (var x = -RoadHalfWidth; x <= RoadHalfWidth; x += 0.5f)
            {
                var p = camera.WorldToScreenPoint(new Vector3(x, 0f, z));
                var point = new Vector2(p.X, p.Y);
                // Points behind the camera have Z of zero or less and would project to meaningless
                // positions; points outside the window cannot be covered by anything.
                if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X >= width || p.Y >= height) continue;
                onScreen++;
                foreach (var (name, rect) in hud)
                    Assert.False(rect.Contains(point), $"At {width}x{height} the {name} covers the road {z - squadZ:0} m ahead (x {x}).");
            }
        }
        // Without this count a camera looking away from the road would skip every point and the
        // test would pass having checked nothing.
        Assert.True(onScreen > 100, "Hardly any of the road ahead is on screen.");
    }

    [Fact]
    public void Crate_and_barrel_numbers_keep_their_size_beside_their_objects_at_every_window_size()
    {
        var ratios = new List<float>();
        foreach (var size in Sizes)
        {
            var (width, height) = ((int)size[0], (int)size[1]);
            using var game = PlayingAt(width, height, 20);
            // All three sizes run inside one test because the ratios must be compared with each
            // other, not only with fixed limits.
            var ratio = LabelToObjectRatio(game.World);
            Assert.True(ratio is > 0.2f and < 0.9f, $"At {width}x{height} a crate's number is {ratio:0.00} of the crate's height on screen.");
            ratios.Add(ratio);
        }
        // Limits the spread between window sizes: ratios of 0.40 and 0.50 give 1.25 and pass,
        // while 0.40 and 0.56 give 1.40 and fail.
        Assert.True(ratios.Max() / ratios.Min() < 1.35f, "The numbers change size beside their objects with the window: " + string.Join(", ", ratios.Select(r => r.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))));
    }

    // The nearest shown obstacle label: its letters' height in pixels over its obstacle's height in pixels.
    private static float LabelToObjectRatio(World world)
    {
        var camera = world.Graphics.ActiveCamera!;
        var canvas = WorldLabelCanvas.For(world).Canvas!;
        var spawner = LevelController.LevelSpawner!;
        ObstacleBehavior? nearest = null;
        foreach (var o in spawner.Obstacles)
        {
            if (o.healthText is not { IsShown: true }) continue;
            // Nearest means the smallest Z among obstacles whose label is shown; the squad's road
            // ahead runs towards larger Z.
            if (nearest is null || o.Transform.Position.Z < nearest.Transform.Position.Z) nearest = o;
        }
        Assert.NotNull(nearest);
        var label = nearest.healthText!;
        var centre = label.Transform.Position;
        const float objectHeight = 1.4f;
        // Projects points 0.7 units above and below the label's centre, so the object's pixel
        // height is measured at the label's own depth and shrinks with distance as the object
        // does.
        var top = camera.WorldToScreenPoint(centre + new Vector3(0f, objectHeight * 0.5f, 0f));
        var bottom = camera.WorldToScreenPoint(centre - new Vector3(0f, objectHeight * 0.5f, 0f));
        var objectPixels = MathF.Abs(bottom.Y - top.Y);
        // Font size is in canvas units and needs the scale factor to become pixels: size 20 at
        // scale 1.5 is 30 px, which over a 60 px object gives 0.5.
        var letterPixels = label.Label!.FontSize * canvas.ScaleFactor;
        return letterPixels / objectPixels;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void An_upgrade_bought_in_the_menu_rises_over_the_squad_without_touching_the_steering_hint(int width, int height)
    {
        using var game = MenuAt(width, height);
        var prompt = UIController.GetPage<UIMainMenu>()!.tapToPlayRect!;
        var showcase = PlayerBehavior.Instance!.GetComponent<UpgradeShowcase>()!;
        var canvas = WorldLabelCanvas.For(game.World).Canvas!;
        // The squad's screen position is read once, before the popup appears, and serves as the
        // lower limit for every frame below.
        var squad = game.World.Graphics.ActiveCamera!.WorldToScreenPoint(PlayerBehavior.Instance.Transform.Position);
        showcase.Show(UpgradesController.ActiveUpgrades[1]);
        var shown = 0;
        for (var frame = 0; frame < 70; frame++)
        {
            game.Frames(1);
            var popup = showcase.popup!;
            if (!popup.IsShown) continue;
            shown++;
            var centre = popup.Label!.RectTransform!.GetScreenRect().Center;
            var half = popup.Label.FontSize * canvas.ScaleFactor * 0.5f;
            var hintBottom = prompt.GetScreenRect().YMax;
            // Half the letter height is taken off the centre to get the text's top edge, which
            // must not rise past the hint's lower edge. With the next check this keeps the popup
            // between the hint and the squad.
            Assert.True(centre.Y - half >= hintBottom, $"At {width}x{height} \"{popup.Text}\" reaches the steering hint ({centre.Y - half:0} px, the hint ends at {hintBottom:0} px).");
            Assert.True(centre.Y < squad.Y, $"At {width}x{height} \"{popup.Text}\" has sunk to the squad's feet.");
        }
        // Frames without a popup are skipped above, so more than 30 of the 70 must have shown it
        // for the position checks to count.
        Assert.True(shown > 30, $"The upgrade's name showed for {shown} frames.");

        // A level started while the name still rises ends it: it does not drift on over the road.
        showcase.Show(UpgradesController.ActiveUpgrades[0]);
        game.Frames(5);
        Assert.True(showcase.popup!.IsShown);
        UIController.GetPage<UIMainMenu>()!.playButton!.Click();
        game.Frames(2);
        Assert.False(showcase.popup.IsShown, "The upgrade's name stays on in play.");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_chests_figure_leaves_when_the_level_complete_page_opens(int width, int height)
    {
        using var game = PlayingAt(width, height, 5);
        var chest = LevelController.LevelSpawner!.BonusStage!.chest!;
        // The chest is reached and opened before the level completes, so its reward text is
        // already up when the page arrives.
        GameController.OnChestReached();
        chest.OpenChest();
        game.Frames(30);
        var figure = chest.celebration!.rewardLabel!;
        Assert.True(figure.IsShown);
        Assert.Equal("+100", figure.Text);

        GameController.OnLevelComplete();
        game.Frames(2);
        Assert.True(UIController.IsPageDisplayed<UIComplete>());
        Assert.False(figure.IsShown, $"At {width}x{height} the chest's \"+100\" still shows under the level-complete page's veil.");
    }
}
