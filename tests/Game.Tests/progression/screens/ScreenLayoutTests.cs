using System.Numerics;
using Corvel;
using Engine;
using Engine.UI;
using Game.Tests.Startup;

namespace Game.Tests.Progression.Screens;

/// <summary>
/// What a player sees in play at the window sizes the game is judged at (a portrait window, a 5:4 and a 16:9 full
/// screen): the HUD keeps clear of the road ahead, and the numbers on crates and barrels keep their size beside them.
/// </summary>
[Collection(Corvel.Tests.Framework.StaticServicesCollection.Name)]
public sealed class ScreenLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 1280, 1024 }, { 1920, 1080 } };

    private const float RoadHalfWidth = 4f;

    private static GameSceneFixture PlayingAt(int width, int height, int frames)
    {
        var game = new GameSceneFixture(beforeScene: w =>
        {
            w.Display.Width = width;
            w.Display.Height = height;
        });
        game.Frames(3);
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
        for (var z = squadZ + 3f; z <= squadZ + 80f; z += 1f)
        {
            for (var x = -RoadHalfWidth; x <= RoadHalfWidth; x += 0.5f)
            {
                var p = camera.WorldToScreenPoint(new Vector3(x, 0f, z));
                var point = new Vector2(p.X, p.Y);
                if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X >= width || p.Y >= height) continue;
                onScreen++;
                foreach (var (name, rect) in hud)
                    Assert.False(rect.Contains(point), $"At {width}x{height} the {name} covers the road {z - squadZ:0} m ahead (x {x}).");
            }
        }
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
            var ratio = LabelToObjectRatio(game.World);
            Assert.True(ratio is > 0.2f and < 0.9f, $"At {width}x{height} a crate's number is {ratio:0.00} of the crate's height on screen.");
            ratios.Add(ratio);
        }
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
            if (nearest is null || o.Transform.Position.Z < nearest.Transform.Position.Z) nearest = o;
        }
        Assert.NotNull(nearest);
        var label = nearest.healthText!;
        var centre = label.Transform.Position;
        const float objectHeight = 1.4f;
        var top = camera.WorldToScreenPoint(centre + new Vector3(0f, objectHeight * 0.5f, 0f));
        var bottom = camera.WorldToScreenPoint(centre - new Vector3(0f, objectHeight * 0.5f, 0f));
        var objectPixels = MathF.Abs(bottom.Y - top.Y);
        var letterPixels = label.Label!.FontSize * canvas.ScaleFactor;
        return letterPixels / objectPixels;
    }
}
