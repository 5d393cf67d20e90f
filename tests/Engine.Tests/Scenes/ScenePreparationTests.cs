/*
 * Checks how a scene's content is prepared ahead of a switch, while another scene is still
 * running. The fixture registers a loading scene and a game scene whose Prepare iterator makes one
 * switched-off object per step, and records the frame of each step and of the build. The tests
 * start a load, run frames and then compare those records, the progress and the fate of the
 * objects on both sides of the switch.
 */
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class ScenePreparationTests
{
    private const double Frame = 1 / 60.0;

    /// <summary>
    /// Counts OnCreated calls, which tells whether a prepared object has come to life: 0 while it
    /// is switched off, 1 once the build activates it.
    /// </summary>
    private sealed class Probe : Component
    {
        public int Created;

        protected override void OnCreated() => Created++;
    }

    /// <summary>A loading scene with one object of its own, and a game scene prepared in <paramref name="steps"/> steps, one switched-off object each.</summary>
    private sealed class Fixture
    {
        public readonly World World = new(new WorldOptions { DataDirectory = TestWorlds.NewTempDir() });
        public readonly CapturingLogSink Log = new();
        public readonly List<SceneObject> Prepared = new();
        public readonly List<string> Events = new();
        /// <summary>
        /// Set when the loading scene is built, which happens inside the constructor. The switch to
        /// the game scene must destroy it.
        /// </summary>
        public SceneObject Doomed = null!;
        /// <summary>
        /// Stays -1 until Build runs, so "not built" differs from "built with nothing prepared".
        /// </summary>
        public int BuiltWith = -1;

        /// <summary>
        /// The default failAt of -1 matches no step index, so no step fails unless a test asks for
        /// it. The scenes get index 0 and 1 in the order they are added.
        /// </summary>
        public Fixture(int steps, int failAt = -1)
        {
            World.Log.AddSink(Log);
            World.Scenes.Add(new SceneDefinition("Loading", w => Doomed = new SceneObject(w, "loading only")));
            World.Scenes.Add(new SceneDefinition("Game", Build) { Prepare = w => Prepare(w, steps, failAt) });
            World.Scenes.LoadImmediately(0);
        }

        /// <summary>
        /// As an iterator it does nothing until it is advanced, and each yield ends one step. The
        /// throw comes before the step's object is made, so failAt: 2 leaves exactly two objects.
        /// </summary>
        private IEnumerator<object?> Prepare(World w, int steps, int failAt)
        {
            for (var i = 0; i < steps; i++)
            {
                if (i == failAt) throw new InvalidOperationException("step failed");
                var o = new SceneObject(w, "prepared " + i);
                // Must come before AddComponent: on an active object the probe could be created
                // right away, and the test for untouched objects would fail.
                o.SetActive(false);
                o.AddComponent<Probe>();
                Prepared.Add(o);
                Events.Add($"step {i} at frame {w.Time.FrameCount}");
                yield return null;
            }
        }

        private void Build(World w)
        {
            BuiltWith = Prepared.Count;
            Events.Add($"build at frame {w.Time.FrameCount}");
            foreach (var o in Prepared) o.SetActive(true);
        }

        public void Run(int frames)
        {
            for (var i = 0; i < frames; i++) World.Frame(Frame);
        }
    }

    [Fact]
    public void A_held_load_prepares_a_step_a_frame_and_reaches_ninety_percent_only_when_the_steps_are_done()
    {
        var f = new Fixture(steps: 6);
        var op = f.World.Scenes.LoadAsync(1);
        // Set before any frame runs, so the load cannot switch before it is held.
        op.AllowSceneActivation = false;

        var progress = new List<float>();
        // Two frames more than there are steps, to show that progress then waits at 0.9 and the
        // load does not finish.
        for (var i = 0; i < 8; i++)
        {
            f.World.Frame(Frame);
            progress.Add(op.Progress);
        }

        Assert.Equal(["step 0 at frame 1", "step 1 at frame 2", "step 2 at frame 3", "step 3 at frame 4", "step 4 at frame 5", "step 5 at frame 6"], f.Events);
        Assert.All(progress.Take(6), p => Assert.True(p <= SceneManager.PreparingProgress));
        Assert.Equal(0.9f, progress[^1], 3);
        Assert.False(op.IsDone);
        // Made ahead, in the scene being loaded, switched off: nothing of them has run, and the running scene is as it was.
        Assert.All(f.Prepared, o => Assert.Equal(0, o.GetComponent<Probe>()!.Created));
        Assert.Equal("Loading", f.World.Scenes.Active.Name);
        Assert.DoesNotContain(f.Prepared[0], f.World.Scenes.Active.Roots);

        op.AllowSceneActivation = true;
        f.Run(1);
        Assert.True(op.IsDone);
        Assert.Equal(6, f.BuiltWith);
        Assert.True(f.Doomed.IsDestroyed);
        Assert.All(f.Prepared, o => Assert.False(o.IsDestroyed));
        Assert.All(f.Prepared, o => Assert.Equal(1, o.GetComponent<Probe>()!.Created));
        Assert.Equal(f.Prepared, f.World.Scenes.Active.Roots);
    }

    [Fact]
    public void A_load_that_switches_at_once_prepares_everything_just_before_it_builds()
    {
        var f = new Fixture(steps: 4);
        // Two frames pass first, so the switch falls on frame 3. All steps and the build must
        // carry that number, since this kind of load does not spread the steps over frames.
        f.Run(2);
        f.World.Scenes.Load(1);
        f.Run(1);

        Assert.Equal("Game", f.World.Scenes.Active.Name);
        Assert.Equal(4, f.BuiltWith);
        Assert.Equal(["step 0 at frame 3", "step 1 at frame 3", "step 2 at frame 3", "step 3 at frame 3", "build at frame 3"], f.Events);
    }

    [Fact]
    public void A_failing_step_is_logged_ends_the_preparation_and_the_scene_still_builds()
    {
        var f = new Fixture(steps: 5, failAt: 2);
        var op = f.World.Scenes.LoadAsync(1);
        // Enough frames for an unheld load to pass its background phase and switch.
        f.Run(SceneManager.BackgroundLoadFrames + 1);

        Assert.True(op.IsDone);
        // Steps 0 and 1 had made their objects before step 2 threw; the build still receives these
        // two.
        Assert.Equal(2, f.BuiltWith);
        Assert.Contains(f.Log.Errors, e => e.Contains("step failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_load_replaced_before_its_switch_takes_what_its_preparation_made_with_it()
    {
        var f = new Fixture(steps: 3);
        var first = f.World.Scenes.LoadAsync(1);
        first.AllowSceneActivation = false;
        // Two of three steps are done, so the first load is replaced in the middle of its
        // preparation.
        f.Run(2);
        // Copied before the list is cleared, so that the second preparation's objects are counted
        // and compared on their own.
        var madeByFirst = f.Prepared.ToList();
        f.Prepared.Clear();

        f.World.Scenes.LoadAsync(1);
        f.Run(5);

        Assert.Equal(2, madeByFirst.Count);
        Assert.All(madeByFirst, o => Assert.True(o.IsDestroyed));
        // The replaced operation does not report itself done, even after the load that took its
        // place has switched.
        Assert.False(first.IsDone);
        Assert.Equal(3, f.BuiltWith);
        Assert.Equal(f.Prepared, f.World.Scenes.Active.Roots);
    }
}
