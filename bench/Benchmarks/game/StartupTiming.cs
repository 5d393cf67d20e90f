using System.Diagnostics;
using Corvel;
using Engine;

namespace Benchmarks.Game;

/// <summary>
/// "--time startup [RUNS]": boots the game headless RUNS times in this process, as the executable does (a fresh world
/// on a temporary data directory, the player signed in), and prints, for each start, the frames until the main menu
/// shows with its level, the longest of them after the first, the frame that built the game scene and its
/// the first frame after it (which builds the level behind the menu), and the preparation steps. The first start runs the start's code for the first time (as a fresh process does without a
/// start-up profile); the later ones show the frames' own work.
/// </summary>
internal static class StartupTiming
{
    public static void Run(int runs)
    {
        Console.WriteLine("| Start | Frames to the menu | Longest frame after the first (ms) | It was frame | The frame that built the game scene (ms) | The scene's first frame (ms) | Preparation steps |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|");
        for (var run = 1; run <= runs; run++)
        {
            GameServices.ResetProcessState();
            var dir = Path.Combine(Path.GetTempPath(), "corvel-bench", Guid.NewGuid().ToString("N"));
            var world = new World(new WorldOptions { DataDirectory = dir, Headless = true, Seed = run });
            using var bridge = LocalBridge.BridgeRegistration.Register(world, account: "bench");
            Corvel.Scenes.Register(world);
            world.Scenes.LoadImmediately(0);

            var frames = 0;
            var longest = 0.0;
            var longestAt = 0;
            var building = 0.0;
            var builtAt = -1;
            var sceneFirst = 0.0;
            var steps = 0;
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (!(UIController.IsPageDisplayed<UIMainMenu>() && LevelController.LevelLoaded))
            {
                if (DateTime.UtcNow > deadline) throw new InvalidOperationException("The game did not reach its main menu.");
                var wasLoading = world.Scenes.Active.Name != GameScene.NAME;
                var load = world.Scenes.PendingLoad;
                var start = Stopwatch.GetTimestamp();
                world.Frame(GameBench.FRAME);
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                frames++;
                if (frames > 1 && ms > longest)
                {
                    longest = ms;
                    longestAt = frames;
                }
                if (frames == builtAt + 1) sceneFirst = ms;
                if (wasLoading && world.Scenes.Active.Name == GameScene.NAME)
                {
                    building = ms;
                    builtAt = frames;
                    steps = load?.PreparationSteps ?? 0;
                }
                // The bridge signs in on its own threads in real time; the loading screen is given real time too.
                Thread.Sleep(1);
            }
            Console.WriteLine($"| {run} | {frames} | {longest:0.0} | {longestAt} | {building:0.0} | {sceneFirst:0.0} | {steps} |");
            SaveController.WaitForWrites(TimeSpan.FromSeconds(30));
        }
        GameServices.ResetProcessState();
    }
}
