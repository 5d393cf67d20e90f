namespace Engine.Rendering;

/// <summary>The primitive meshes; each is centred on its object's origin and fits a unit box unless noted.</summary>
public enum MeshKind
{
    /// <summary>1 × 1 × 1.</summary>
    Cube,

    /// <summary>Diameter 1.</summary>
    Sphere,

    /// <summary>Diameter 1, height 1 along Y, capped.</summary>
    Cylinder,

    /// <summary>1 × 1 in the XZ plane, facing +Y; seen from above only.</summary>
    Plane,

    /// <summary>Base diameter 1 at Y = -0.5, tip at Y = 0.5.</summary>
    Cone,

    /// <summary>Height 1 along Y, diameter 0.5 (round ends).</summary>
    Capsule,
}
