namespace Engine.Rendering;

/// <summary>
/// Draws a primitive mesh placed by the object's transform. <see cref="SharedMaterial"/> may be shared
/// by many renderers; reading <see cref="Material"/> gives this renderer its own copy first, so a red
/// flash or a fade touches this object only.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material? shared;
    private Material? instance;

    public MeshKind Mesh { get; set; } = MeshKind.Cube;

    /// <summary>Hides the mesh without disabling the component.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The material as assigned (possibly shared). Assigning drops a per-instance copy.</summary>
    public Material SharedMaterial
    {
        get => instance ?? (shared ??= new Material(Color.White));
        set
        {
            shared = value;
            instance = null;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get => instance ??= new Material(shared ??= new Material(Color.White));
        set
        {
            shared = value;
            instance = value;
        }
    }

    /// <summary>True once this renderer has a material of its own.</summary>
    public bool HasInstanceMaterial => instance is not null;

    /// <summary>Whether the presenter draws it: enabled, active in the hierarchy and visible.</summary>
    public bool IsDrawn => Visible && IsActiveAndEnabled;
}
