/*
 * Measures that animated soldiers allocate no managed memory, first during steady running with a
 * follow camera, then at the moment a prepared soldier enters play. Each test does its setup
 * outside the measured delegate and passes only the frame work to the Allocations helper. The
 * collection attribute puts the class in the same xUnit collection as the other allocation
 * measurements, so they do not run in parallel with one another.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection(AllocationMeasurementsCollection.Name)]
public sealed class RenderingAllocationTests
{
    [Fact]
    public void Running_soldiers_and_a_follow_camera_allocate_nothing_per_frame()
    {
        var world = RenderingWorld.Create();
        // One shared set holds all four kinds of motion, so each kind's per-frame path is part of
        // the measurement.
        var set = new MotionSet()
            .Add(new OscillationMotion { Part = "Leg", Parameter = "Movement Speed", ScaleByParameter = true, Rotation = new Vector3(30f, 0f, 0f) })
            .Add(new SpinMotion { Part = "Leg", Parameter = "Rolling Speed" })
            .Add(new TriggerMotion { Trigger = "Impact", Part = "Leg", Position = new Vector3(0f, 0f, -0.1f) })
            .Add(new PoseMotion { Clip = "pose", Parameter = "Shooting", Layer = 1 })
            .AddPoseClip("pose", new PartOffset("Leg", new Vector3(-20f, 0f, 0f)));
        var squad = new SceneObject(world, "Squad");
        var animators = new List<Animator>();
        for (var i = 0; i < 20; i++)
        {
            var soldier = new SceneObject(world, "Soldier", squad.Transform);
            new SceneObject(world, "Leg", soldier.Transform).AddComponent<MeshRenderer>();
            soldier.AddComponent<ProceduralMotion>().Motions = set;
            var a = soldier.AddComponent<Animator>();
            a.SetFloat("Movement Speed", 1f);
            a.SetBool("Shooting", true);
            animators.Add(a);
        }
        var rig = new SceneObject(world, "Camera").AddComponent<CameraRig>();
        rig.Target = squad.Transform;
        // Hashed once out here, so that the measured loop works with the hash and not the string.
        var impact = Animator.StringToHash("Impact");

        void Run(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                squad.Transform.Position += new Vector3(0f, 0f, 0.1f);
                // f is a multiple of 10 and there are 20 animators, so the index is 0 or 10: those
                // two soldiers take turns, with 30 triggers in 300 frames.
                if (f % 10 == 0) animators[f % animators.Count].SetTrigger(impact);
                world.Frame(RenderingWorld.Step);
            }
        }

        Assert.Equal(0, Allocations.LeastOf(() => Run(300)));
    }

    [Fact]
    public void A_soldier_made_ahead_and_prepared_joins_play_and_takes_its_first_trigger_without_allocating()
    {
        var set = new MotionSet()
            .Add(new OscillationMotion { Part = "Leg", Parameter = "Movement Speed", Rotation = new Vector3(30f, 0f, 0f) })
            .Add(new TriggerMotion { Trigger = "Impact", Part = "Leg", Position = new Vector3(0f, 0f, -0.1f) });
        var impact = Animator.StringToHash("Impact");
        var speed = Animator.StringToHash("Movement Speed");
        var reserve = new List<(SceneObject Soldier, Animator Animator)>();

        // Each round a fresh world and a fresh reserve: joining play happens once per soldier.
        Action Arrange()
        {
            var world = RenderingWorld.Create();
            // The list is shared by the rounds and by the final assertion; clearing it keeps the
            // indices pointing at the soldiers of the current world.
            reserve.Clear();
            for (var i = 0; i < 8; i++)
            {
                var soldier = new SceneObject(world, "Soldier");
                new SceneObject(world, "Leg", soldier.Transform).AddComponent<MeshRenderer>();
                var motion = soldier.AddComponent<ProceduralMotion>();
                motion.Motions = set;
                var a = soldier.AddComponent<Animator>();
                // Prepare comes after the set and the animator are in place and before the soldier
                // is deactivated, which keeps that work out of the measured part.
                motion.Prepare();
                a.SetFloat(speed, 0f);
                soldier.SetActive(false);
                reserve.Add((soldier, a));
            }
            world.Frame(RenderingWorld.Step);
            // Soldier 0 takes the whole path once before measuring, so first-use costs of the
            // shared code are already paid. The measured loop starts at 1 and covers the other
            // seven.
            var first = reserve[0];
            first.Soldier.SetActive(true);
            first.Animator.SetTrigger(impact);
            world.Frame(RenderingWorld.Step);

            return () =>
            {
                for (var i = 1; i < reserve.Count; i++)
                {
                    var (soldier, animator) = reserve[i];
                    soldier.SetActive(true);
                    animator.SetFloat(speed, 1f);
                    animator.SetTrigger(impact);
                    world.Frame(RenderingWorld.Step);
                }
            };
        }

        Assert.Equal(0, Allocations.LeastOfFresh(Arrange));
        // Guards against a hollow pass: zero bytes would also result if nothing moved. The last
        // soldier had one frame in play, and only the oscillation turns its leg, since the trigger
        // shifts position.
        Assert.NotEqual(Quaternion.Identity, reserve[^1].Soldier.Transform.GetChild(0).LocalRotation);
    }
}
