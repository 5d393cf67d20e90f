/*
 * Checks, through a running world, when components are called, how a scene's roots are kept, how
 * physics steps and contacts come about, and how routines and held scene loads go on. Each test
 * builds its own world and moves time on only by calling Frame with a length in seconds, so the
 * results depend on those lengths and not on the clock. Small private components write what they
 * hear into lists, which the tests compare with the expected order. Disabling takes effect at
 * once, while destruction waits for the end of a frame, so several tests run a frame before they
 * look.
 */
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another; the tests here that expect an
/// allocation count of exactly zero need that quiet.
/// </summary>
[Collection(AllocationMeasurementsCollection.Name)]
public sealed class LifeCycleTests
{
    private sealed class Recorder : Component, IUpdatable, IFixedUpdatable, ILateUpdatable
    {
        public readonly List<string> Calls = new();

        protected override void OnCreated() => Calls.Add("created");
        protected override void OnEnabled() => Calls.Add("enabled");
        protected override void OnFirstFrame() => Calls.Add("first");
        public void Update() => Calls.Add("update");
        public void FixedUpdate() => Calls.Add("fixed");
        public void LateUpdate() => Calls.Add("late");
        protected override void OnDisabled() => Calls.Add("disabled");
        protected override void OnDestroyed() => Calls.Add("destroyed");
    }

    private static World NewWorld()
    {
        var world = new World(new WorldOptions { DataDirectory = Path.GetTempPath() });
        world.Scenes.Add(new SceneDefinition("Test", _ => { }));
        world.Scenes.LoadImmediately(0);
        return world;
    }

    /// <summary>
    /// A root joins at the end of the list and leaves it by gaining a parent, moving to the
    /// persistent scene or being destroyed. The checks skip the roots counted at the start, so
    /// objects the test world brings along do not matter.
    /// </summary>
    [Fact]
    public void The_roots_of_a_scene_follow_parenting_unparenting_surviving_and_destruction()
    {
        var world = TestWorlds.Create();
        var scene = world.Scenes.Active;
        var before = scene.Roots.Count;
        var a = new SceneObject(world, "a");
        var b = new SceneObject(world, "b");
        var child = new SceneObject(world, "child", a.Transform);
        Assert.Equal(["a", "b"], scene.Roots.Skip(before).Select(r => r.Name));

        b.Transform.SetParent(a.Transform);
        child.Transform.SetParent(null);
        Assert.Equal(["a", "child"], scene.Roots.Skip(before).Select(r => r.Name));

        // child is a root already, so this must neither move it nor list it twice. b then joins
        // behind it, and its second call must change nothing either.
        child.Transform.SetParent(null);
        b.Transform.SetParent(null);
        b.Transform.SetParent(null);
        Assert.Equal(["a", "child", "b"], scene.Roots.Skip(before).Select(r => r.Name));

        a.DontDestroyOnLoad();
        Assert.Equal(["child", "b"], scene.Roots.Skip(before).Select(r => r.Name));
        Assert.Contains(a, world.Scenes.Persistent.Roots);

        // Destruction completes at the end of a frame, so the list is read after one.
        b.Destroy();
        world.Frame(1 / 60.0);
        Assert.Equal(["child"], scene.Roots.Skip(before).Select(r => r.Name));
    }

    /// <summary>
    /// Created and enabled run inside AddComponent, the first-frame callback only in the first
    /// Frame. A frame of 0.02 s is one physics step long, so each frame gives one fixed, one update
    /// and one late.
    /// </summary>
    [Fact]
    public void Callbacks_run_in_documented_order()
    {
        var world = NewWorld();
        var r = new SceneObject(world, "a").AddComponent<Recorder>();
        world.Frame(0.02);
        r.SceneObject.Destroy();
        world.Frame(0.02);

        // Destruction completes at the end of the frame, so that frame still runs its phases.
        Assert.Equal(["created", "enabled", "first", "fixed", "update", "late", "fixed", "update", "late", "disabled", "destroyed"], r.Calls);
    }

    /// <summary>
    /// Frames of 0.016 s are shorter than the 0.02 s physics step. The time adds up to 0.016, 0.032
    /// and 0.048 s, so steps fall in the second frame, while the child is off, and in the third,
    /// which gives the single fixed after enabling.
    /// </summary>
    [Fact]
    public void Deactivating_a_parent_disables_children_at_once_and_reactivating_skips_created_and_first()
    {
        var world = NewWorld();
        var parent = new SceneObject(world, "parent");
        var child = new SceneObject(world, "child", parent.Transform).AddComponent<Recorder>();
        world.Frame(0.016);
        child.Calls.Clear();

        parent.SetActive(false);
        Assert.Equal(["disabled"], child.Calls);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        world.Frame(0.016);
        Assert.Equal(["disabled"], child.Calls);

        parent.SetActive(true);
        world.Frame(0.016);
        Assert.Equal(["disabled", "enabled", "fixed", "update", "late"], child.Calls);
    }

    /// <summary>
    /// While the object is inactive, AddComponent calls nothing on the component; activation then
    /// runs both callbacks inside SetActive, with no frame needed.
    /// </summary>
    [Fact]
    public void Component_added_to_inactive_object_is_created_on_first_activation()
    {
        var world = NewWorld();
        var o = new SceneObject(world);
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        Assert.Empty(r.Calls);
        o.SetActive(true);
        Assert.Equal(["created", "enabled"], r.Calls);
    }

    /// <summary>
    /// A step is taken for each full 0.02 s gathered, and the rest is carried over: three frames of
    /// 0.016 s make 0.048 s, so two steps with 0.008 s left. A frame of 1.0 s would give fifty
    /// steps but stops at the cap of five.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.016, 0.016, 0.016 }, 2)]
    [InlineData(new[] { 0.05 }, 2)]
    [InlineData(new[] { 0.01, 0.01, 0.01, 0.01 }, 2)]
    [InlineData(new[] { 0.1 }, 5)]
    [InlineData(new[] { 1.0 }, 5)]
    public void Physics_steps_accumulate_from_variable_frames_with_a_cap(double[] frames, int expectedSteps)
    {
        var world = NewWorld();
        var r = new SceneObject(world).AddComponent<Recorder>();
        foreach (var f in frames) world.Frame(f);
        Assert.Equal(expectedSteps, r.Calls.Count(c => c == "fixed"));
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps_and_scaled_time()
    {
        var world = NewWorld();
        var r = new SceneObject(world).AddComponent<Recorder>();
        world.Time.TimeScale = 0f;
        for (var i = 0; i < 10; i++) world.Frame(0.02);
        Assert.DoesNotContain("fixed", r.Calls);
        Assert.Equal(0f, world.Time.Time);
        // Ten frames of 0.02 s make 0.2 s; the lower bound leaves room for float rounding.
        Assert.True(world.Time.UnscaledTime > 0.19f);
    }

    [Fact]
    public void Roots_keep_the_order_they_joined_in_when_others_leave_by_destruction_or_parenting_and_come_back()
    {
        var world = NewWorld();
        var scene = world.Scenes.Active;
        var before = scene.Roots.Count;
        var objects = new SceneObject[6];
        for (var i = 0; i < objects.Length; i++) objects[i] = new SceneObject(world, "r" + i);
        objects[1].Destroy();
        objects[3].Transform.SetParent(objects[0].Transform);
        world.Frame(0.02);
        Assert.Equal(["r0", "r2", "r4", "r5"], scene.Roots.Skip(before).Select(o => o.Name));

        // r3 comes back at the end and not in its former place, and r4 goes, so r0, r2, r4, r5
        // becomes r0, r2, r5, r3.
        objects[3].Transform.SetParent(null);
        objects[4].Destroy();
        world.Frame(0.02);
        Assert.Equal(["r0", "r2", "r5", "r3"], scene.Roots.Skip(before).Select(o => o.Name));
        Assert.DoesNotContain(null, scene.Roots);
    }

    private sealed class Toucher : Component, ITriggerReceiver
    {
        public readonly List<string> Events = new();
        public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }

    [Fact]
    public void Triggers_enter_and_exit_on_both_sides_including_when_an_object_is_deactivated()
    {
        var world = NewWorld();
        var a = new SceneObject(world, "a");
        a.AddComponent<BoxCollider>();
        var ta = a.AddComponent<Toucher>();
        var b = new SceneObject(world, "b");
        b.Transform.Position = new System.Numerics.Vector3(0, 0, 5);
        b.AddComponent<SphereCollider>();
        var tb = b.AddComponent<Toucher>();

        world.Frame(0.02);
        Assert.Empty(ta.Events);

        // The box reaches x = 0.5 and the sphere starts at 0.9 - 0.5 = 0.4, so they overlap by
        // 0.1. At z = 5 there was a gap of 4 between them.
        b.Transform.Position = new System.Numerics.Vector3(0.9f, 0, 0);
        world.Frame(0.02);
        Assert.Equal(["enter b"], ta.Events);
        Assert.Equal(["enter a"], tb.Events);

        world.Frame(0.02);
        Assert.Single(ta.Events);

        // Switching an object off ends its contacts inside the call, so both sides hear their exit
        // without another frame.
        b.SetActive(false);
        Assert.Equal(["enter b", "exit b"], ta.Events);
        Assert.Equal(["enter a", "exit a"], tb.Events);
    }

    /// <summary>Notes the exits it hears by the other object's number; on its first exit it may switch off another object.</summary>
    private sealed class ExitNoter : Component, ITriggerReceiver
    {
        public int Number;
        public List<int> Exits = null!;
        public SceneObject? SwitchOffOnExit;
        public void OnTriggerEnter(Collider other) { }

        public void OnTriggerExit(Collider other)
        {
            // Packs both sides into one number: the wall (0) hearing box 5 writes 5000, box 5
            // hearing the wall writes 5. Numbers must stay below 1000 to be told apart, and
            // integers spare the callback the allocation of a string.
            Exits.Add(other.SceneObject.GetComponent<ExitNoter>()!.Number * 1000 + Number);
            // The field is emptied before the call, because SetActive can bring further exits
            // while it is still running, and those must not switch the object off again.
            var off = SwitchOffOnExit;
            SwitchOffOnExit = null;
            off?.SetActive(false);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(40)]
    public void A_collider_leaving_ends_each_of_its_contacts_once_in_order_without_allocating(int touching)
    {
        // A wall (number 0) touches a row of boxes (1..n) that do not touch each other; the first box, hearing the
        // wall leave, switches off the last one, whose contact with the wall then ends inside that callback.
        var exits = new List<int>();
        // The outer function builds a fresh world and returns the action to be measured, so the
        // set-up may allocate and only switching the wall off has to stay at zero.
        Assert.Equal(0L, Allocations.LeastOfFresh(() =>
        {
            var world = NewWorld();
            // Each contact writes two entries, so this room keeps the list from growing inside the
            // measured action.
            exits = new List<int>(4 * touching);
            var wall = new SceneObject(world, "wall");
            // The wall reaches from -100 to 100 along x, past the farthest box, which ends at
            // 80.5. Boxes stand 2 apart and are 1 wide, which leaves gaps of 1.
            wall.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(200f, 1f, 1f);
            var wallNoter = wall.AddComponent<ExitNoter>();
            wallNoter.Exits = exits;
            var boxes = new List<ExitNoter>();
            for (var i = 1; i <= touching; i++)
            {
                var box = new SceneObject(world, "box");
                box.Transform.Position = new System.Numerics.Vector3(i * 2f, 0f, 0f);
                box.AddComponent<BoxCollider>();
                var noter = box.AddComponent<ExitNoter>();
                noter.Number = i;
                noter.Exits = exits;
                boxes.Add(noter);
            }
            // With a single box, first and last are the same: it switches itself off while its
            // only contact is ending, and that contact must not end twice.
            boxes[0].SwitchOffOnExit = boxes[^1].SceneObject;
            world.Frame(0.02);
            world.Frame(0.02);
            Assert.Equal(touching, world.Physics.ContactCount);
            return () => wall.SetActive(false);
        }));

        // Each exit is heard on both sides, the wall's own receiver first (other * 1000 + hearer).
        var expected = new List<int>();
        void Ended(int box)
        {
            expected.Add(box * 1000);
            expected.Add(box);
        }
        // For five boxes the contacts end in the order 1, 5, 2, 3, 4, so the list begins 1000, 1,
        // 5000, 5. The loop stops before the last box because its contact has already ended inside
        // the first box's callback.
        Ended(1);
        if (touching > 1) Ended(touching);
        for (var i = 2; i < touching; i++) Ended(i);
        Assert.Equal(expected, exits);
    }

    // A box at the origin and a sphere 3 m along the road, apart; each change (made after a step that took their
    // bounds) must bring them together in the next step, and undoing it part them again.
    [Fact]
    public void Every_change_of_a_collider_or_of_a_transform_above_it_counts_in_the_next_step()
    {
        var world = NewWorld();
        var holder = new SceneObject(world, "holder");
        var a = new SceneObject(world, "a", holder.Transform);
        var box = a.AddComponent<BoxCollider>();
        var ta = a.AddComponent<Toucher>();
        var b = new SceneObject(world, "b");
        b.Transform.Position = new System.Numerics.Vector3(0, 0, 3);
        var sphere = b.AddComponent<SphereCollider>();
        // The box ends at z = 0.5 and the sphere begins at 2.5, so each change has to bridge a gap
        // of 2. A depth of 6 takes the box to 3, and a radius of 2.6 brings the sphere down to
        // 0.4. The last change keeps the local pose, so the box lands on the sphere at z = 3.
        var steps = new (string Change, Action Make, Action Undo)[]
        {
            ("box size", () => box.Size = new System.Numerics.Vector3(1, 1, 6), () => box.Size = System.Numerics.Vector3.One),
            ("box centre", () => box.Center = new System.Numerics.Vector3(0, 0, 2.5f), () => box.Center = System.Numerics.Vector3.Zero),
            ("sphere radius", () => sphere.Radius = 2.6f, () => sphere.Radius = 0.5f),
            ("sphere centre", () => sphere.Center = new System.Numerics.Vector3(0, 0, -2.5f), () => sphere.Center = System.Numerics.Vector3.Zero),
            ("parent moved", () => holder.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 2.5f), () => holder.Transform.LocalPosition = System.Numerics.Vector3.Zero),
            ("parent scaled", () => holder.Transform.LocalScale = new System.Numerics.Vector3(1, 1, 6), () => holder.Transform.LocalScale = System.Numerics.Vector3.One),
            ("moved under another parent", () => a.Transform.SetParent(b.Transform, false), () => a.Transform.SetParent(holder.Transform, false)),
        };
        world.Frame(0.02);
        foreach (var (change, make, undo) in steps)
        {
            ta.Events.Clear();
            make();
            world.Frame(0.02);
            Assert.True(ta.Events.SequenceEqual(["enter b"]), change + ": " + string.Join(", ", ta.Events));
            undo();
            world.Frame(0.02);
            Assert.True(ta.Events.SequenceEqual(["enter b", "exit b"]), change + " undone: " + string.Join(", ", ta.Events));
        }
    }

    /// <summary>
    /// Both boxes lie at the origin and would touch in the first step; only the switched-off pair
    /// of layers 3 and 4 prevents it.
    /// </summary>
    [Fact]
    public void Layers_that_do_not_collide_never_touch()
    {
        var world = NewWorld();
        world.Physics.SetLayerCollision(3, 4, false);
        var a = new SceneObject(world, "a") { Layer = 3 };
        a.AddComponent<BoxCollider>();
        var ta = a.AddComponent<Toucher>();
        var b = new SceneObject(world, "b") { Layer = 4 };
        b.AddComponent<BoxCollider>();
        world.Frame(0.02);
        Assert.Empty(ta.Events);
    }

    private sealed class RoutineHost : Component
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// The part before the first yield runs inside StartRoutine; null then waits for the next
        /// frame, and Wait.Seconds for a span of time.
        /// </summary>
        public IEnumerator<object?> Body()
        {
            Steps.Add("start");
            yield return null;
            Steps.Add("next frame");
            yield return Wait.Seconds(0.1f);
            Steps.Add("after wait");
        }
    }

    [Fact]
    public void Routines_resume_on_later_frames_and_stop_with_their_object()
    {
        var world = NewWorld();
        var host = new SceneObject(world).AddComponent<RoutineHost>();
        var routine = host.StartRoutine(host.Body());
        Assert.Equal(["start"], host.Steps);
        world.Frame(1 / 60.0);
        Assert.Equal(["start", "next frame"], host.Steps);
        // Five more frames make 0.083 s, less than the wait of 0.1 s, and seven make 0.117 s.
        // Nothing is checked after the sixth, which falls on the limit itself, where rounding
        // decides.
        for (var i = 0; i < 5; i++) world.Frame(1 / 60.0);
        Assert.Equal(2, host.Steps.Count);
        for (var i = 0; i < 2; i++) world.Frame(1 / 60.0);
        Assert.Equal("after wait", host.Steps[^1]);
        Assert.False(routine.IsRunning);

        var second = host.StartRoutine(host.Body());
        host.SceneObject.SetActive(false);
        Assert.False(second.IsRunning);
    }

    // Counts its steps and yields for ever; Reset starts it over, so one instance serves every start.
    private sealed class CountingBody : IEnumerator<object?>
    {
        public int Steps;

        public object? Current => null;

        object System.Collections.IEnumerator.Current => null!;

        public bool MoveNext()
        {
            Steps++;
            return true;
        }

        public void Reset() => Steps = 0;

        public void Dispose() { }
    }

    [Fact]
    public void A_stopped_routine_restarts_in_the_same_object_once_the_runner_let_go_of_it()
    {
        var world = NewWorld();
        var host = new SceneObject(world).AddComponent<RoutineHost>();
        var body = new CountingBody();
        var first = host.RestartRoutine(null, body);
        Assert.Equal(1, body.Steps);

        // Still running, or stopped but still held this frame: a new routine, and the old one never resumes.
        var second = host.RestartRoutine(first, body);
        Assert.NotSame(first, second);
        second.Stop();
        first.Stop();
        // Counts from zero again, so the two steps expected below are the third routine's alone:
        // one at once and one in the frame. An older routine that resumed would add to them.
        body.Reset();
        var third = host.RestartRoutine(first, body);
        Assert.NotSame(first, third);
        world.Frame(1 / 60.0);
        Assert.Equal(2, body.Steps);

        // The runner lets go of a stopped routine during a frame; after that the same object can
        // be started again.
        third.Stop();
        world.Frame(1 / 60.0);
        body.Reset();
        var again = host.RestartRoutine(third, body);
        Assert.Same(third, again);
        Assert.True(again.IsRunning);
        for (var i = 0; i < 3; i++) world.Frame(1 / 60.0);
        Assert.Equal(4, body.Steps); // the first step at once, then one a frame

        Assert.Equal(0L, Allocations.LeastOf(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // Each round needs the frame between stopping and restarting, or the routine would
                // still be held and a new object would have to be made.
                again.Stop();
                world.Frame(1 / 60.0);
                again = host.RestartRoutine(again, body);
            }
        }));
        Assert.Same(third, again);

        host.SceneObject.SetActive(false);
        Assert.False(again.IsRunning);

        // A routine made ahead waits stopped until it is restarted.
        host.SceneObject.SetActive(true);
        var prepared = world.Routines.Prepare(host, body);
        Assert.False(prepared.IsRunning);
        world.Frame(1 / 60.0);
        body.Reset();
        Assert.Same(prepared, host.RestartRoutine(prepared, body));
        Assert.Equal(1, body.Steps);
    }

    [Fact]
    public void Held_scene_load_waits_at_ninety_percent_until_activation_is_allowed()
    {
        var world = new World(new WorldOptions { DataDirectory = Path.GetTempPath() });
        var built = 0;
        world.Scenes.Add(new SceneDefinition("Loading", _ => { }));
        world.Scenes.Add(new SceneDefinition("Game", w => { built++; new SceneObject(w, "road"); }));
        world.Scenes.LoadImmediately(0);
        var survivor = new SceneObject(world, "survivor");
        survivor.DontDestroyOnLoad();
        var doomed = new SceneObject(world, "doomed");

        var op = world.Scenes.LoadAsync(1);
        op.AllowSceneActivation = false;
        // However many frames pass, a held load stays at 0.9 and does not run the new scene's
        // builder.
        for (var i = 0; i < 10; i++) world.Frame(1 / 60.0);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal(0, built);

        // One frame now does the rest: the old scene's objects are destroyed, the builder runs
        // once, and the object marked to survive stays.
        op.AllowSceneActivation = true;
        world.Frame(1 / 60.0);
        Assert.True(op.IsDone);
        Assert.Equal("Game", world.Scenes.Active.Name);
        Assert.True(doomed.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        Assert.Equal(1, built);
    }

    /// <summary>
    /// The killer runs in both frames, so the second calls Destroy again on objects already
    /// destroyed, which must log no error.
    /// </summary>
    [Fact]
    public void Destroying_during_update_is_safe_and_completes_at_end_of_frame()
    {
        var world = NewWorld();
        var sink = new CapturingLogSink();
        world.Log.AddSink(sink);
        var victims = Enumerable.Range(0, 5).Select(i => new SceneObject(world, "v" + i).AddComponent<Recorder>()).ToList();
        var killer = new SceneObject(world, "killer").AddComponent<Killer>();
        killer.Victims = victims;
        world.Frame(0.016);
        world.Frame(0.016);
        Assert.All(victims, v => Assert.True(v.IsDestroyed));
        Assert.Empty(sink.Errors);
    }

    private sealed class Killer : Component, IUpdatable
    {
        public List<Recorder> Victims = new();

        public void Update()
        {
            // Both statements change the world in the middle of its update phase: objects are
            // marked for destruction, and a new component joins the same phase.
            foreach (var v in Victims) v.SceneObject.Destroy();
            new SceneObject(World, "spawned").AddComponent<Recorder>();
        }
    }
}
