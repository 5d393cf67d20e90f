/*
 * Checks how a camera rig follows, looks at and blends around a target, and how a camera turns
 * world points into screen points. Most rig tests take a world, a rig and a target from Setup,
 * change the rig or the target, and run frames, because the rig moves its camera only as frames
 * pass. The camera tests need no frames: they read the active camera, the matrices and the
 * projected points directly after each change. Floats are compared within tolerances.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraRigTests
{
    /// <summary>
    /// The tests that set no framing of their own rely on the rig's starting values: an offset 20
    /// up and 20 back, and a field of view of 40.
    /// </summary>
    private static (World World, CameraRig Rig, Transform Target) Setup()
    {
        var world = RenderingWorld.Create();
        var target = new SceneObject(world, "Squad").Transform;
        var rig = new SceneObject(world, "Camera").AddComponent<CameraRig>();
        rig.Target = target;
        return (world, rig, target);
    }

    [Fact]
    public void Camera_starts_at_the_offset_and_looks_at_the_tracked_point()
    {
        var (world, rig, target) = Setup();
        target.Position = new Vector3(2f, 0f, 10f);
        rig.FollowOffset = new Vector3(0f, 20f, -20f);
        rig.TrackedObjectOffset = new Vector3(0f, 0f, 5f);
        rig.FieldOfView = 40f;
        world.Frame(RenderingWorld.Step);

        var cam = rig.Transform;
        // Target plus follow offset: (2, 0, 10) + (0, 20, -20). The point looked at is the target
        // plus the tracked offset, (2, 0, 15), so the camera does not aim at the target itself.
        AssertNear(new Vector3(2f, 20f, -10f), cam.Position);
        var towards = Vector3.Normalize(new Vector3(2f, 0f, 15f) - cam.Position);
        AssertNear(towards, cam.Forward);
        Assert.Equal(40f, rig.Camera.FieldOfView, 3);
        Assert.Same(rig.Camera, world.Graphics.ActiveCamera);
    }

    [Fact]
    public void Damped_follow_lags_behind_then_catches_up_with_a_moving_target()
    {
        var (world, rig, target) = Setup();
        rig.PositionDamping = 0.2f;
        world.Frame(RenderingWorld.Step);

        // The camera's goal moves from z = -20 to z = -10. One frame must bring it off the start
        // without reaching the goal, and 120 frames, two seconds against a damping of 0.2, must
        // close the gap to two decimals.
        target.Position = new Vector3(0f, 0f, 10f);
        world.Frame(RenderingWorld.Step);
        var z = rig.Transform.Position.Z;
        Assert.InRange(z, -20f + 0.1f, -10f - 0.1f); // moved, but not all the way

        world.Frames(120);
        Assert.Equal(-10f, rig.Transform.Position.Z, 2);
    }

    [Fact]
    public void Blend_moves_offset_and_field_of_view_smoothly_over_its_time()
    {
        var (world, rig, _) = Setup();
        // Without damping the camera sits exactly where the blend puts it, so the numbers below
        // show the blend alone.
        rig.PositionDamping = 0f;
        rig.LookDamping = 0f;
        world.Frame(RenderingWorld.Step);

        rig.BlendTo(new Vector3(0f, 10f, -30f), new Vector3(0f, 2f, 0f), 60f, 1f);
        world.Frames(30);
        Assert.True(rig.IsBlending);
        // Field of view goes from 40 to 60 and height from 20 to 10, so the middle is 50 and 15.
        // Precision 0 compares whole numbers.
        Assert.Equal(50f, rig.Camera.FieldOfView, 0); // half time, half way (smooth step is symmetric)
        Assert.Equal(15f, rig.Transform.Position.Y, 0);

        // 61 frames in all, one more than the blend's second, so that rounding in the summed steps
        // cannot leave it just short of its end.
        world.Frames(31);
        Assert.False(rig.IsBlending);
        Assert.Equal(60f, rig.Camera.FieldOfView, 3);
        AssertNear(new Vector3(0f, 10f, -30f), rig.Transform.Position);
        Assert.Equal(new Vector3(0f, 2f, 0f), rig.TrackedObjectOffset);
    }

    [Fact]
    public void Setting_an_offset_during_a_blend_ends_the_blend()
    {
        var (world, rig, _) = Setup();
        rig.BlendTo(new Vector3(0f, 5f, -5f), Vector3.Zero, 30f, 2f);
        world.Frames(10);
        rig.FollowOffset = new Vector3(1f, 1f, 1f);
        // The blend had 110 of its 120 frames left, so these frames reach past its end. Had it
        // gone on, the offset would now be (0, 5, -5) and not the one set by hand.
        world.Frames(120);
        Assert.False(rig.IsBlending);
        Assert.Equal(new Vector3(1f, 1f, 1f), rig.FollowOffset);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_camera_where_it_was()
    {
        var (world, rig, target) = Setup();
        world.Frame(RenderingWorld.Step);
        var before = rig.Transform.Position;
        target.SceneObject.Destroy();
        world.Frames(3);
        Assert.Equal(before, rig.Transform.Position);
    }

    /// <summary>
    /// Each switch shows in the next read without a frame: a disabled camera and one on an inactive
    /// object both drop out, and with none left the answer is null.
    /// </summary>
    [Fact]
    public void Active_camera_is_the_enabled_one_with_the_highest_depth()
    {
        var world = RenderingWorld.Create();
        var low = new SceneObject(world, "low").AddComponent<Camera>();
        var high = new SceneObject(world, "high").AddComponent<Camera>();
        high.Depth = 5f;
        Assert.Same(high, world.Graphics.ActiveCamera);
        high.Enabled = false;
        Assert.Same(low, world.Graphics.ActiveCamera);
        low.SceneObject.SetActive(false);
        Assert.Null(world.Graphics.ActiveCamera);
    }

    [Fact]
    public void World_to_screen_puts_plus_x_on_the_right_and_up_at_the_top()
    {
        var world = RenderingWorld.Create();
        world.Display.Width = 540;
        world.Display.Height = 960;
        var camera = new SceneObject(world, "cam").AddComponent<Camera>();

        // The camera stands at the origin and looks along +Z, so this point falls on the middle of
        // 540 by 960. Screen Y grows downwards, and Z is the distance ahead, negative behind the
        // camera.
        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(camera.WorldToScreenPoint(new Vector3(1f, 0f, 10f)).X > 270f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 1f, 10f)).Y < 480f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -10f)).Z < 0f);
    }

    // Each change is made after the camera's matrices were used, and must show in the next answer as in a new camera's.
    [Fact]
    public void World_to_screen_follows_every_change_of_the_camera_its_parent_the_view_and_the_screen()
    {
        var world = RenderingWorld.Create();
        world.Display.Width = 540;
        world.Display.Height = 960;
        var rig = new SceneObject(world, "rig");
        var camera = new SceneObject(world, "cam", rig.Transform).AddComponent<Camera>();
        var point = new Vector3(1f, 2f, 12f);
        // The changes are not undone, so each one comes on top of those before it.
        var steps = new (string Change, Action Make)[]
        {
            ("camera moved", () => camera.Transform.LocalPosition = new Vector3(0.5f, 1f, -2f)),
            ("camera turned", () => camera.Transform.LocalEulerAngles = new Vector3(10f, 5f, 0f)),
            ("parent moved", () => rig.Transform.LocalPosition = new Vector3(-1f, 0f, 1f)),
            ("parent turned", () => rig.Transform.LocalEulerAngles = new Vector3(0f, -8f, 0f)),
            ("field of view", () => camera.FieldOfView = 35f),
            ("near plane", () => camera.Near = 1f),
            ("screen shape", () => world.Display.Width = 1080),
        };
        foreach (var (change, make) in steps)
        {
            var before = camera.ViewMatrix * camera.ProjectionMatrix(world.Display.Aspect);
            camera.WorldToScreenPoint(point);
            make();
            // The fresh camera has no parent and takes the world position and rotation, so the
            // poses of camera and rig are already combined in it. Its matrices are first worked
            // out after the change, which makes them the measure for the old camera.
            var fresh = new SceneObject(world, "fresh").AddComponent<Camera>();
            fresh.Transform.Position = camera.Transform.Position;
            fresh.Transform.Rotation = camera.Transform.Rotation;
            fresh.FieldOfView = camera.FieldOfView;
            fresh.Near = camera.Near;
            var expected = fresh.ViewMatrix * fresh.ProjectionMatrix(world.Display.Aspect);
            var now = camera.ViewMatrix * camera.ProjectionMatrix(world.Display.Aspect);
            // Guards the comparison: a change without effect on the matrices would let outdated
            // ones pass.
            Assert.True(now != before, change + " changed nothing");
            Assert.True(Matrix4x4Near(expected, now), $"{change}: expected {expected}, got {now}");
            AssertNear(fresh.WorldToScreenPoint(point), camera.WorldToScreenPoint(point));
            fresh.SceneObject.Destroy();
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    public void A_wide_window_frames_the_road_larger_while_the_target_stays_in_the_lower_part_and_the_road_ahead_in_view(int width, int height)
    {
        var (world, rig, target) = Setup();
        world.Display.Width = width;
        world.Display.Height = height;
        rig.FollowOffset = new Vector3(0f, 20f, -20f);
        rig.TrackedObjectOffset = new Vector3(0f, 0f, 7f);
        rig.FieldOfView = 40f;
        world.Frame(RenderingWorld.Step);

        var camera = rig.Camera;
        var squad = camera.WorldToViewportPoint(target.Position);
        var roadEdge = camera.WorldToViewportPoint(target.Position + new Vector3(4f, 0f, 0f));
        var farAhead = camera.WorldToViewportPoint(target.Position + new Vector3(0f, 0f, 38f));
        // Viewport X runs from 0 to 1 across the window. The edge lies 4 units right of the
        // target, half the road, hence the doubling: 0.7 against 0.5 gives a share of 0.4.
        var roadShare = 2f * (roadEdge.X - squad.X);

        Assert.InRange(squad.Y, 0.15f, 0.32f);       // the target sits in the lower third, clear of the bottom
        Assert.InRange(farAhead.Y, 0f, 1f);          // the road 38 units ahead is still on screen
        Assert.True(roadShare > 0.35f, $"At {width}x{height} the road takes only {roadShare:P0} of the width.");
        // Only 540 by 960 comes in here; in the two wide windows the rig may choose another
        // position or field of view.
        if (width < height)
        {
            // The authored framing is kept as it is in the portrait window it was made for.
            AssertNear(target.Position + new Vector3(0f, 20f, -20f), rig.Transform.Position);
            Assert.Equal(40f, camera.FieldOfView, 3);
        }
    }

    private static bool Matrix4x4Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
            }
        }
        return true;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
