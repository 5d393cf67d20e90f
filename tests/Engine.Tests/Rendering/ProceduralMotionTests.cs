/*
 * Checks how procedural motions move scene objects from animator parameters and triggers. Build
 * makes a small soldier rig, a test sets parameters or triggers on its Animator, fixed frames of
 * 1/60 s advance the world, and the resulting local transforms are compared with values worked out
 * by hand. Frame counts therefore stand for times: 15 frames are 0.25 s. The Soldier set is shared
 * by the tests that pass no set of their own, while worlds and rigs are built anew for each test.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ProceduralMotionTests
{
    /// <summary>
    /// BlendTime 0 lets the legs and the pose reach full weight at once, so the expected angles
    /// need no fade factor. Both legs share one swing and differ only by half a cycle of phase.
    /// </summary>
    private static readonly MotionSet Soldier = new MotionSet()
        .Add(new OscillationMotion { Part = "LegL", Parameter = "Movement Speed", ScaleByParameter = true, Rotation = new Vector3(40f, 0f, 0f), Frequency = 1f, BlendTime = 0f })
        .Add(new OscillationMotion { Part = "LegR", Parameter = "Movement Speed", ScaleByParameter = true, Rotation = new Vector3(40f, 0f, 0f), Frequency = 1f, Phase = 0.5f, BlendTime = 0f })
        .Add(new TriggerMotion { Trigger = "Impact", Part = "Gun", Position = new Vector3(0f, 0f, -0.2f), Duration = 0.2f, Curve = MotionCurve.Kick })
        .Add(new TriggerMotion { Trigger = "Dying", Part = "Body", Rotation = new Vector3(-90f, 0f, 0f), Duration = 0.5f, Curve = MotionCurve.Settle, Hold = true })
        .Add(new PoseMotion { Clip = "minigun_pose", Parameter = "Shooting", BlendTime = 0f, Layer = 1 })
        .AddPoseClip("minigun_pose", new PartOffset("ArmR", new Vector3(-80f, 0f, 0f)))
        .AddPoseClip("pistol_pose", new PartOffset("ArmR", new Vector3(-45f, 0f, 0f)));

    private sealed class Rig
    {
        public required World World;
        public required Animator Animator;
        public required ProceduralMotion Motion;
        public required Transform Body, LegL, LegR, ArmR, Gun;
    }

    /// <summary>
    /// The hierarchy is Soldier &gt; Body &gt; (LegL, LegR, ArmR &gt; Gun); motions find their
    /// parts by these object names. The leg and the gun get non-zero rest positions, so a motion
    /// that wrongly reset a position would show up.
    /// </summary>
    private static Rig Build(MotionSet? set = null)
    {
        var world = RenderingWorld.Create();
        var root = new SceneObject(world, "Soldier");
        var body = new SceneObject(world, "Body", root.Transform);
        var legL = new SceneObject(world, "LegL", body.Transform);
        var legR = new SceneObject(world, "LegR", body.Transform);
        var armR = new SceneObject(world, "ArmR", body.Transform);
        var gun = new SceneObject(world, "Gun", armR.Transform);
        legL.Transform.LocalPosition = new Vector3(-0.15f, 0.5f, 0f);
        gun.Transform.LocalPosition = new Vector3(0f, -0.3f, 0.4f);
        // Motion first, animator second: the two find each other in either order.
        var motion = root.AddComponent<ProceduralMotion>();
        motion.Motions = set ?? Soldier;
        var animator = root.AddComponent<Animator>();
        return new Rig { World = world, Animator = animator, Motion = motion, Body = body.Transform, LegL = legL.Transform, LegR = legR.Transform, ArmR = armR.Transform, Gun = gun.Transform };
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute dot product. The
    /// limit 0.9999 allows about 1.6 degrees of difference, since 2 * acos(0.9999) is 0.028 rad.
    /// </summary>
    private static void AssertRotation(Vector3 eulerDegrees, Transform t)
    {
        var dot = MathF.Abs(Quaternion.Dot(Mathf.Euler(eulerDegrees), t.LocalRotation));
        Assert.True(dot > 0.9999f, $"{t.SceneObject.Name}: expected {eulerDegrees}, got {Mathf.ToEuler(t.LocalRotation)}");
    }

    [Fact]
    public void A_motion_of_the_object_itself_lies_over_the_pose_the_game_gives_it_and_a_rebind_keeps_that_pose()
    {
        var set = new MotionSet().Add(new TriggerMotion { Trigger = "Dying", Part = "", Rotation = new Vector3(-90f, 0f, 0f), Duration = 0.5f, Curve = MotionCurve.Settle, Hold = true });
        var rig = Build(set);
        var root = rig.Motion.Transform;
        // Preparing before the game turns the root means the 180 degree pose is newer than
        // anything captured here; a Rebind that went back to the captured pose would fail below.
        rig.Motion.Prepare();
        root.LocalRotation = Mathf.Euler(0f, 180f, 0f);
        rig.World.Frames(3);
        AssertRotation(new Vector3(0f, 180f, 0f), root);

        rig.Animator.Rebind();
        AssertRotation(new Vector3(0f, 180f, 0f), root);

        rig.Animator.SetTrigger("Dying");
        // 40 frames are 0.67 s, past the 0.5 s fall, so Hold is what keeps the end angle.
        rig.World.Frames(40);
        AssertRotation(new Vector3(-90f, 180f, 0f), root);
        root.LocalPosition = new Vector3(0f, 0f, 7f); // the game moves it while it falls
        rig.World.Frames(2);
        // The fall drives rotation only, so a position written during it must come through
        // unchanged.
        Assert.Equal(new Vector3(0f, 0f, 7f), root.LocalPosition);

        rig.Animator.Rebind();
        AssertRotation(new Vector3(0f, 180f, 0f), root);

        rig.Animator.SetTrigger("Dying");
        rig.World.Frames(40);
        root.LocalRotation = Mathf.Euler(0f, 90f, 0f); // the game gives it a fresh pose over the fall
        rig.Animator.Rebind();
        // A rotation written over the held fall becomes the pose to keep: Rebind must neither
        // restore the earlier 180 degrees nor remove the fall's -90 from the new value.
        AssertRotation(new Vector3(0f, 90f, 0f), root);
    }

    [Fact]
    public void Legs_swing_in_opposite_phase_while_running_scaled_by_the_speed()
    {
        var rig = Build();
        rig.Animator.SetFloat("Movement Speed", 1f);
        rig.World.Frames(15); // a quarter cycle at 1 Hz

        // After 0.25 s at 1 Hz the left leg is at sin(0.25 turn) = 1, giving 40 degrees; the right
        // leg's phase puts it at 0.75 turn, where the sine is -1.
        AssertRotation(new Vector3(40f, 0f, 0f), rig.LegL);
        AssertRotation(new Vector3(-40f, 0f, 0f), rig.LegR);
        Assert.Equal(new Vector3(-0.15f, 0.5f, 0f), rig.LegL.LocalPosition); // rotation-only motion leaves position alone

        rig.Animator.SetFloat("Movement Speed", 0.5f);
        rig.World.Frames(60); // a full cycle later, same phase, half amplitude
        AssertRotation(new Vector3(20f, 0f, 0f), rig.LegL);

        // At speed 0 the amplitude is 40 * 0 and there is no blend time, so a single frame brings
        // the leg to rest.
        rig.Animator.SetFloat("Movement Speed", 0f);
        rig.World.Frame(RenderingWorld.Step);
        AssertRotation(Vector3.Zero, rig.LegL);
    }

    [Fact]
    public void Swing_fades_in_over_its_blend_time()
    {
        var set = new MotionSet().Add(new OscillationMotion { Part = "LegL", Parameter = "Run", Rotation = new Vector3(30f, 0f, 0f), Wave = MotionWave.Bounce, Frequency = 0.5f, Phase = 0.5f, BlendTime = 0.5f });
        var rig = Build(set);
        rig.Animator.SetBool("Run", true);
        // 0.25 s of the 0.5 s blend gives the weight, and 0.25 s * 0.5 Hz + 0.5 gives the phase,
        // so the expected angle is 30 * 0.5 * 0.707, about 10.6 degrees.
        rig.World.Frames(15); // weight 0.5; |sin| at phase 0.625 is 0.707
        AssertRotation(new Vector3(30f * 0.5f * MathF.Abs(MathF.Sin(0.625f * MathF.Tau)), 0f, 0f), rig.LegL);
    }

    [Fact]
    public void Recoil_kicks_the_gun_back_and_returns_it_to_rest()
    {
        var rig = Build();
        rig.World.Frame(RenderingWorld.Step);
        var rest = rig.Gun.LocalPosition;

        rig.Animator.SetTrigger("Impact");
        rig.World.Frames(3); // fired in the first of these; 2 frames = 0.033 s into 0.2 s
        // At a sixth of its duration the kick must already have passed half of its 0.2 travel.
        Assert.True(rig.Gun.LocalPosition.Z < rest.Z - 0.1f, $"gun at {rig.Gun.LocalPosition}");

        // Together with the 3 frames above, 14 frames lie after the firing one, or 0.233 s, so the
        // 0.2 s kick is over and the position must equal the rest exactly.
        rig.World.Frames(12);
        Assert.Equal(rest, rig.Gun.LocalPosition);
    }

    [Fact]
    public void Dying_falls_backwards_and_stays_down_until_the_animator_is_rebound()
    {
        var rig = Build();
        rig.Animator.SetTrigger("Dying");
        rig.World.Frames(60);
        AssertRotation(new Vector3(-90f, 0f, 0f), rig.Body);
        // A further second, long after the 0.5 s fall ended, shows that the held angle neither
        // drifts nor springs back.
        rig.World.Frames(60);
        AssertRotation(new Vector3(-90f, 0f, 0f), rig.Body);

        rig.Animator.Rebind();
        // Checked before another frame runs: Rebind itself must restore the pose. The frames after
        // it show that the used trigger does not start the fall again.
        AssertRotation(Vector3.Zero, rig.Body);
        rig.World.Frames(5);
        AssertRotation(Vector3.Zero, rig.Body);
    }

    [Fact]
    public void Game_moves_of_an_undriven_channel_survive()
    {
        var rig = Build();
        rig.Animator.SetTrigger("Dying");
        rig.World.Frame(RenderingWorld.Step);
        rig.Body.LocalPosition = new Vector3(0f, 0f, -0.3f); // the game's own recoil of the body
        // 11 frames are 0.18 s, so the fall is still turning Body while its position is checked.
        rig.World.Frames(10);
        Assert.Equal(new Vector3(0f, 0f, -0.3f), rig.Body.LocalPosition);
    }

    [Fact]
    public void Shooting_pose_follows_the_clip_override_and_the_layer_weight()
    {
        var rig = Build();
        rig.Animator.SetBool("Shooting", true);
        rig.World.Frame(RenderingWorld.Step);
        AssertRotation(new Vector3(-80f, 0f, 0f), rig.ArmR);

        // Shooting stays set, so only the override can change the arm from -80 to -45 degrees; the
        // motion still names minigun_pose.
        rig.Animator.SetClipOverride("minigun_pose", "pistol_pose");
        rig.World.Frame(RenderingWorld.Step);
        AssertRotation(new Vector3(-45f, 0f, 0f), rig.ArmR);

        // The pose motion sits on layer 1, so weight 0 there removes it although its parameter is
        // still true.
        rig.Animator.SetLayerWeight(1, 0f);
        rig.World.Frame(RenderingWorld.Step);
        AssertRotation(Vector3.Zero, rig.ArmR);
    }

    [Fact]
    public void A_disabled_animator_holds_the_pose()
    {
        var rig = Build();
        rig.Animator.SetFloat("Movement Speed", 1f);
        rig.World.Frames(15);
        rig.Animator.Enabled = false;
        // Had the swing run on, 35 frames would put it at 0.583 of a cycle, about -20 degrees, so
        // 40 can only come from a held pose.
        rig.World.Frames(20);
        AssertRotation(new Vector3(40f, 0f, 0f), rig.LegL);
    }

    [Fact]
    public void Motion_on_a_child_finds_an_animator_added_later_above_it()
    {
        var world = RenderingWorld.Create();
        var root = new SceneObject(world, "Chest");
        var lidHolder = new SceneObject(world, "Graphics", root.Transform);
        var lid = new SceneObject(world, "Lid", lidHolder.Transform);
        lidHolder.AddComponent<ProceduralMotion>().Motions = new MotionSet()
            .Add(new TriggerMotion { Trigger = "Open", Part = "Lid", Rotation = new Vector3(-110f, 0f, 0f), Duration = 0.4f, Curve = MotionCurve.Linear, Hold = true });
        // The motion sits on the middle object and already has its set when the animator appears
        // on the object above, so the search must go upwards and must not be settled when the
        // motion is added.
        var animator = root.AddComponent<Animator>();

        animator.SetTrigger("Open");
        world.Frames(40);
        AssertRotation(new Vector3(-110f, 0f, 0f), lid.Transform);
    }

    [Fact]
    public void Spin_turns_with_its_speed_parameter()
    {
        var set = new MotionSet().Add(new SpinMotion { Part = "Body", Axis = Vector3.UnitX, DegreesPerSecond = 180f, Parameter = "Rolling Speed" });
        var rig = Build(set);
        rig.Animator.SetFloat("Rolling Speed", 0.5f);
        rig.World.Frames(60);
        // 180 degrees per second * 0.5 * 1 s = 90 degrees.
        AssertRotation(new Vector3(90f, 0f, 0f), rig.Body);
    }

    [Fact]
    public void A_missing_part_is_reported_and_the_other_parts_still_move()
    {
        var set = new MotionSet()
            .Add(new OscillationMotion { Part = "Tail", Rotation = new Vector3(10f, 0f, 0f), BlendTime = 0f })
            .Add(new OscillationMotion { Part = "LegL", Rotation = new Vector3(40f, 0f, 0f), BlendTime = 0f });
        var rig = Build(set);
        var log = new CapturingLogSink();
        // The sink is attached after Build but before the first frame, so the warning has to come
        // while frames run. The missing part stands first in the set, which shows that the motions
        // after it are still bound.
        rig.World.Log.AddSink(log);
        rig.World.Frames(15);
        Assert.True(log.Contains(LogLevel.Warning, "Motion part 'Tail' is not found under 'Soldier'."));
        AssertRotation(new Vector3(40f, 0f, 0f), rig.LegL);
    }
}
