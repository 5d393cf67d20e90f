namespace Engine.Tests;

[Collection(AllocationMeasurementsCollection.Name)]
public sealed class PhaseReserveTests
{
    private sealed class Flier : Component, IUpdatable, ILateUpdatable
    {
        public int Frames;
        public void Update() => Frames++;
        public void LateUpdate() => Frames++;
    }

    [Fact]
    public void Pooled_objects_switched_on_in_play_join_their_phases_without_a_list_growing_once_room_was_made()
    {
        // Each object has flown before, a few hundred at a time, so the phases' lists never held them all at once.
        long Measure(bool reserve) => Allocations.LeastOfFresh(() =>
        {
            var world = TestWorlds.Create();
            var pool = new List<Flier>();
            for (var batch = 0; batch < 6; batch++)
            {
                var flying = new List<Flier>();
                for (var i = 0; i < 500; i++) flying.Add(new SceneObject(world, "bullet").AddComponent<Flier>());
                world.Frame(1 / 60.0);
                foreach (var f in flying) f.SceneObject.SetActive(false);
                world.Frame(1 / 60.0);
                pool.AddRange(flying);
            }
            if (reserve) world.ReservePhaseReceivers(pool.Count);
            return () =>
            {
                foreach (var f in pool) f.SceneObject.SetActive(true);
                world.Frame(1 / 60.0);
            };
        });

        Assert.Equal(0, Measure(reserve: true));
        Assert.NotEqual(0, Measure(reserve: false));
    }

    /// <summary>A routine body that steps once a frame for ever; one instance serves every start.</summary>
    private sealed class Looping : IEnumerator<object?>
    {
        public int Steps;
        public object? Current => null;
        object System.Collections.IEnumerator.Current => null!;
        public bool MoveNext() => ++Steps > 0;
        public void Reset() { }
        public void Dispose() { }
    }

    [Fact]
    public void Routines_all_started_in_one_frame_of_play_run_without_a_list_growing_once_room_was_made()
    {
        // Forty shooters, each with its routine made ahead, open fire in the same frame (a level's enemies).
        var bodies = new List<Looping>();
        long Measure(bool reserve) => Allocations.LeastOfFresh(() =>
        {
            var world = TestWorlds.Create();
            var shooters = new List<(Flier Owner, Routine Routine, Looping Body)>();
            for (var i = 0; i < 40; i++)
            {
                var owner = new SceneObject(world, "enemy").AddComponent<Flier>();
                var body = new Looping();
                shooters.Add((owner, world.Routines.Prepare(owner, body), body));
            }
            world.Frame(1 / 60.0);
            if (reserve) world.Routines.Reserve(shooters.Count);
            bodies = shooters.ConvertAll(s => s.Body);
            return () =>
            {
                foreach (var (owner, routine, body) in shooters) owner.RestartRoutine(routine, body);
                world.Frame(1 / 60.0);
                world.Frame(1 / 60.0);
            };
        });

        Assert.Equal(0, Measure(reserve: true));
        Assert.All(bodies, b => Assert.Equal(3, b.Steps)); // the first step at once, then one a frame
        Assert.NotEqual(0, Measure(reserve: false));
    }
}
