using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Corvel;

/// <summary>
/// A wide ground under the whole level that travels with the camera, so that past the end of the road, beside
/// the meadows and between their tiles there is always ground, fading into the sky with the distance fog.
/// </summary>
public sealed class GroundBackdrop : Component, ILateUpdatable
{
    public const float SIZE = 900f;

    /// <summary>Above the meadows' top (so their tile edges never show) and under the road's.</summary>
    public const float TOP = -0.05f;

    private MeshRenderer? ground;

    public Transform? follow;

    public Color Color
    {
        get => ground?.SharedMaterial.Color ?? Color.Black;
        set
        {
            if (ground is not null) ground.Material.Color = value;
        }
    }

    public static GroundBackdrop Create(World world, Transform follow)
    {
        var obj = new SceneObject(world, "Ground Backdrop");
        var part = ModelParts.Part(obj, "Ground", MeshKind.Cube, new Vector3(0f, TOP - 0.5f, 0f), new Vector3(SIZE, 1f, SIZE), ModelPalette.Grass);
        var backdrop = obj.AddComponent<GroundBackdrop>();
        backdrop.ground = ModelParts.Renderer(part);
        backdrop.follow = follow;
        return backdrop;
    }

    public void LateUpdate()
    {
        if (follow is null || follow.SceneObject.IsDestroyed) return;
        var p = follow.Position;
        Transform.Position = new Vector3(p.X, 0f, p.Z);
    }
}
