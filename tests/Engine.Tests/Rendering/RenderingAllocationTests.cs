using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderingAllocationTests
{
    [Fact]
    public void Running_soldiers_and_a_follow_camera_allocate_nothing_per_frame()
    {
        var world = RenderingWorld.Create();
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
        var impact = Animator.StringToHash("Impact");

        void Run(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                squad.Transform.Position += new Vector3(0f, 0f, 0.1f);
                if (f % 10 == 0) animators[f % animators.Count].SetTrigger(impact);
                world.Frame(RenderingWorld.Step);
            }
        }

        Run(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
