using System.Numerics;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// The motion set of the soldiers' named parts: legs and arms swing while running, the arms hold the weapon
/// pose while shooting, the right arm kicks on an impact, and the whole body falls backwards on dying.
/// Layer 0 holds the fall; layer 1 everything a dying soldier stops doing.
/// </summary>
public static class SoldierMotions
{
    public static MotionSet Set { get; } = Build();

    private static MotionSet Build()
    {
        var set = new MotionSet();
        set.Add(new OscillationMotion { Part = "LeftLeg", Parameter = CharacterGraphicsBehavior.MOVEMENT_SPEED, Threshold = 0.5f, Rotation = new Vector3(35f, 0f, 0f), Frequency = 2.2f, Layer = 1 });
        set.Add(new OscillationMotion { Part = "RightLeg", Parameter = CharacterGraphicsBehavior.MOVEMENT_SPEED, Threshold = 0.5f, Rotation = new Vector3(-35f, 0f, 0f), Frequency = 2.2f, Layer = 1 });
        set.Add(new OscillationMotion { Part = "LeftArm", Parameter = CharacterGraphicsBehavior.MOVEMENT_SPEED, Threshold = 0.5f, Rotation = new Vector3(-25f, 0f, 0f), Frequency = 2.2f, Layer = 1 });
        set.Add(new OscillationMotion { Part = "Body", Parameter = CharacterGraphicsBehavior.MOVEMENT_SPEED, Threshold = 0.5f, Rotation = new Vector3(0f, 6f, 0f), Frequency = 2.2f, Layer = 1 });
        set.Add(new PoseMotion { Clip = CharacterGraphicsBehavior.POSE_CLIP, Parameter = CharacterGraphicsBehavior.SHOOTING, Threshold = 0.5f, Layer = 1 });
        set.AddPoseClip(CharacterGraphicsBehavior.DEFAULT_POSE_CLIP, new PartOffset("LeftArm", new Vector3(-60f, 20f, 0f)));
        set.AddPoseClip("Heavy Pose", new PartOffset("LeftArm", new Vector3(-45f, 35f, 0f)), new PartOffset("Body", new Vector3(8f, 0f, 0f)));
        set.AddPoseClip("Pistol Pose", new PartOffset("LeftArm", new Vector3(-10f, 0f, 0f)));
        set.Add(new TriggerMotion { Trigger = CharacterGraphicsBehavior.IMPACT, Part = "RightArm", Rotation = new Vector3(-12f, 0f, 0f), Duration = 0.12f, Layer = 1 });
        set.Add(new TriggerMotion { Trigger = CharacterGraphicsBehavior.DYING, Part = "", Rotation = new Vector3(-85f, 0f, 0f), Duration = 0.6f, Curve = MotionCurve.Settle, Hold = true, Layer = 0 });
        return set;
    }
}
