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
}
