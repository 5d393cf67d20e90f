using Corvel;
using Corvel.Upgrades;
using Engine;

namespace Benchmarks.Game;

/// <summary>The whole game booted headless, as the executable does, on a temporary data directory.</summary>
internal static class GameBench
{
    public const double FRAME = 1.0 / 60.0;

    public static World Boot(int seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "corvel-bench", Guid.NewGuid().ToString("N"));
        var world = new World(new WorldOptions { DataDirectory = dir, Headless = true, Seed = seed });
        // The loading screen waits for a signed-in player, as the executable's --account gives it.
        LocalBridge.BridgeRegistration.Register(world, account: "bench");
        Corvel.Scenes.Register(world);
        world.Scenes.LoadImmediately(0);
        // The bridge signs in on its own threads, in real time, so the loading screen is given real time too.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!(UIController.IsPageDisplayed<UIMainMenu>() && LevelController.LevelLoaded))
        {
            if (DateTime.UtcNow > deadline) throw new InvalidOperationException("The game did not reach its main menu.");
            world.Frame(FRAME);
            Thread.Sleep(1);
        }
        return world;
    }

    public static bool RunUntil(World world, Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            world.Frame(FRAME);
        }
        return condition();
    }

    /// <summary>Puts every upgrade on the given stage (clamped to its ladder).</summary>
    public static void SetUpgrades(int stage)
    {
        var upgrades = UpgradesController.ActiveUpgrades;
        var stages = new int[upgrades.Length];
        for (var i = 0; i < upgrades.Length; i++) stages[i] = Math.Min(stage, upgrades[i].UpgradesCount - 1);
        UpgradeShopper.SetStages(stages);
    }

    /// <summary>The level the most gates, boosters, obstacles and enemies stand in per metre of road.</summary>
    public static int DensestLevelNumber()
    {
        var levels = LevelController.Database!.levels;
        var best = 0;
        var bestDensity = -1f;
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            var length = l.finishLevelData.Count > 0 ? l.finishLevelData[0].position.Z : 1f;
            var density = (l.gatesData.Count + l.boostersData.Count + l.obstaclesData.Count + l.enemiesData.Count) / Math.Max(1f, length);
            if (density > bestDensity)
            {
                bestDensity = density;
                best = i;
            }
        }
        return best + 1;
    }
}
