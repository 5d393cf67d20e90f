/*
 * Drives the in-process game through sign-outs and checks that each cold restart comes back clean.
 * The first test alternates two bridge accounts on one store and compares a count of scene
 * objects, event subscribers, threads and heap taken early with one taken at the end. The second
 * makes a sign-out fail, then asks twice in a row while a save is being written. Both wait with
 * RunUntil, which runs frames until the menu is back. Game state is process-wide, so the tests
 * belong to the collection that does not run in parallel.
 */
using System.Diagnostics;
using System.Reflection;
using Brisko.NorvikSdk;
using Corvel;
using Engine;
using Engine.Platform;
using LocalBridge;

namespace Integration.Tests.Online;

[Collection(InProcessGameCollection.NAME)]
public sealed class ColdRestartTests
{
    [Fact]
    public void A_hundred_sign_outs_alternating_two_accounts_each_reach_the_menu_and_leave_nothing_behind()
    {
        const int cycles = 100;
        var dir = InProcessGame.NewDirectory();
        var store = Path.Combine(dir, "bridge.db");
        using var game = new InProcessGame(dir, store, "alice");
        using var bob = BridgeRegistration.Register(game.World, store, "bob");
        // Bob's bridge was registered last, so alice's is registered again to make cycle 0 sign in
        // as alice.
        BridgeRegistration.Register(game.World, game.Bridge);
        var accounts = new[] { game.Bridge, bob };
        var first = default(Counts);
        var last = default(Counts);

        for (var cycle = 0; cycle < cycles; cycle++)
        {
            // The menu alone is not enough: the bootstrap must also be ready before the signed-in
            // name is read.
            game.RunUntil(() => game.AtMainMenu && NorvikSdkHost.IsBootstrapReady, $"at the main menu in cycle {cycle}");
            Assert.Equal(cycle % 2 == 0 ? "alice" : "bob", accounts[cycle % 2].SignedIn?.Name);
            game.Frames(5);
            var counts = Counts.Of(game.World);
            // The baseline is cycle 1, when both accounts have started once, so one-time set-up is
            // not taken for a leak. The last cycle, 99, is odd too, so both counts are taken with
            // bob signed in.
            if (cycle == 1) first = counts;
            last = counts;

            // The next start-up signs in with the other account.
            BridgeRegistration.Register(game.World, accounts[(cycle + 1) % 2]);
            var signedOut = false;
            BriskoNorvikSdkBootstrap.Instance!.SignOut((ok, _) => signedOut = ok);
            // The callback has to run inside SignOut, as the flag is read straight after the call.
            Assert.True(signedOut, $"sign-out refused in cycle {cycle}");
            // RunUntil tests its condition before it runs a frame, so the sign-out gets one frame
            // before the next cycle looks for the menu.
            game.Frame();
        }

        Assert.Empty(game.Log.Errors);
        Assert.Equal(first.SceneObjects, last.SceneObjects);
        Assert.Equal(first.Subscribers, last.Subscribers);
        Assert.InRange(last.Threads, 0, first.Threads + 2);
        // Heap size is not exact, so a margin is left: a baseline of 100,000,000 bytes allows
        // 107,000,000.
        Assert.InRange(last.HeapBytes, 0, first.HeapBytes * 1.05 + 2_000_000);
    }

    [Fact]
    public void Signing_out_twice_quickly_restarts_once_and_a_refused_sign_out_wipes_nothing()
    {
        var dir = InProcessGame.NewDirectory();
        using var game = new InProcessGame(dir);
        game.RunUntil(() => game.AtMainMenu, "at the main menu");
        game.Frames(5);
        CurrencyController.Add(CurrencyType.Money, 70);

        var bootstrap = BriskoNorvikSdkBootstrap.Instance!;
        game.Bridge.Faults.SignOutFails = true;
        var answers = new List<(bool, string)>();
        bootstrap.SignOut((ok, message) => answers.Add((ok, message)));
        Assert.Equal([(false, "Sign out failed. Please try again.")], answers);
        Assert.Equal(70, InProcessGame.Money);

        game.Bridge.Faults.SignOutFails = false;
        SaveController.MarkAsSaveIsRequired();
        SaveController.Save(true, useThreads: true); // a save still on its way to the disk
        File.WriteAllText("/tmp/so-frame.txt", game.World.Time.FrameCount.ToString());
        bootstrap.SignOut((ok, message) => answers.Add((ok, message)));
        bootstrap.SignOut((ok, message) => answers.Add((ok, message)));
        Assert.Equal((true, ""), answers[1]);
        Assert.Equal((false, "Sign out is already in progress."), answers[2]);

        game.RunUntil(() => game.AtMainMenu && NorvikSdkHost.IsBootstrapReady, "at the main menu again");
        Assert.NotSame(bootstrap, BriskoNorvikSdkBootstrap.Instance);
        // Zero shows that the wipe also held against the threaded save, which carried the 70.
        Assert.Equal(0, InProcessGame.Money);
        File.WriteAllText("/tmp/so-errors.txt", string.Join("\n=====\n", game.Log.Errors));
        Assert.Empty(game.Log.Errors);
    }

    private readonly record struct Counts(int SceneObjects, int Subscribers, int Threads, double HeapBytes)
    {
        public static Counts Of(World world)
        {
            var objects = 0;
            foreach (var scene in new[] { world.Scenes.Persistent, world.Scenes.Active })
            {
                foreach (var root in scene.Roots) objects += CountTree(root.Transform);
            }
            // The first collection finds objects with finalizers, the wait lets those run, and the
            // second collection frees what they held.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return new Counts(objects, SubscribersOf(world.Application), Process.GetCurrentProcess().Threads.Count, GC.GetTotalMemory(true));
        }

        /// <summary>
        /// Counts the transform itself and everything below it: a root with two children, one of
        /// which has a child, gives 4.
        /// </summary>
        private static int CountTree(Transform t)
        {
            var n = 1;
            for (var i = 0; i < t.ChildCount; i++) n += CountTree(t.GetChild(i));
            return n;
        }

        /// <summary>
        /// Reads the handlers by reflection from the non-public instance fields that back the
        /// events. An event without handlers holds null and fails the pattern, as does a field that
        /// is no delegate; one with three handlers adds 3.
        /// </summary>
        private static int SubscribersOf(ApplicationEvents application)
        {
            var n = 0;
            foreach (var field in typeof(ApplicationEvents).GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
            {
                if (field.GetValue(application) is Delegate d) n += d.GetInvocationList().Length;
            }
            return n;
        }
    }
}
