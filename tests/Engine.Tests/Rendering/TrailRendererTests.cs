/*
 * Checks which points a trail keeps as its object moves, and the age and width derived from them.
 * Two tests call Advance directly to choose exact time steps, while the fading test runs whole
 * world frames. Points are indexed from the oldest, at 0, to the newest.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public sealed class TrailRendererTests
{
    private static TrailRenderer NewTrail(out World world)
    {
        world = new World(new WorldOptions { DataDirectory = Path.GetTempPath() });
        world.Scenes.Add(new SceneDefinition("Game", _ => { }));
        world.Scenes.LoadImmediately(0);
        return new SceneObject(world, "Bullet").AddComponent<TrailRenderer>();
    }

    [Fact]
    public void Points_are_bounded_by_the_capacity_and_by_their_time()
    {
        var trail = NewTrail(out _);
        trail.Capacity = 8;
        trail.Time = 10f;
        trail.MinVertexDistance = 0.5f;
        for (var i = 0; i < 50; i++)
        {
            trail.Transform.Position = new Vector3(0f, 0f, i);
            trail.Advance(0.01f);
        }
        Assert.Equal(8, trail.PointCount);
        // 50 points are recorded at z = 0 to 49 and the capacity of 8 keeps the last ones, 42 to
        // 49.
        Assert.Equal(42f, trail.GetPoint(0).Position.Z); // the oldest kept
        Assert.Equal(49f, trail.GetPoint(7).Position.Z);

        trail.Time = 0.05f;
        trail.Transform.Position = new Vector3(0f, 0f, 49.1f); // closer than the minimum distance: no new point
        // The step ages point 49 to 0.035 s, 48 to 0.045 s and 47 to 0.055 s, which is past the
        // limit.
        trail.Advance(0.035f);
        Assert.Equal(2, trail.PointCount); // only points 48 and 49 are younger than 0.05 s
        trail.Advance(1f);
        Assert.Equal(1, trail.PointCount); // only the one recorded now
    }

    [Fact]
    public void A_trail_that_stops_emitting_fades_out_and_Clear_or_re_enabling_empties_it()
    {
        var trail = NewTrail(out var world);
        trail.Time = 0.2f;
        trail.MinVertexDistance = 0f;
        for (var i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(i, 0f, 0f);
            world.Frame(1.0 / 60.0);
        }
        // Ten frames last 0.167 s, under the 0.2 s lifetime, so nothing has expired yet; the 20
        // frames below last 0.333 s and outlive every point.
        Assert.Equal(10, trail.PointCount);

        trail.Emitting = false;
        for (var i = 0; i < 20; i++) world.Frame(1.0 / 60.0);
        Assert.Equal(0, trail.PointCount);

        trail.Emitting = true;
        world.Frame(1.0 / 60.0);
        Assert.Equal(1, trail.PointCount);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);

        world.Frame(1.0 / 60.0);
        trail.SceneObject.SetActive(false);
        trail.SceneObject.SetActive(true);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Width_and_age_run_from_the_object_to_the_tail()
    {
        var trail = NewTrail(out _);
        trail.Time = 1f;
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0f;
        trail.Advance(0.01f);
        trail.Transform.Position = Vector3.UnitX;
        trail.Advance(0.5f);
        // The first point is 0.5 s old with a lifetime of 1 s, and the second was just recorded.
        // Halfway along, the width is midway between 0.4 and 0.
        Assert.Equal(0.5f, trail.GetNormalizedAge(0), 3);
        Assert.Equal(0f, trail.GetNormalizedAge(1), 3);
        Assert.Equal(0.2f, trail.GetWidth(0.5f), 3);
    }
}
