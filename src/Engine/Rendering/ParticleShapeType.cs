namespace Engine.Rendering;

/// <summary>Where particles are born and which way they start moving (in the emitter's local space).</summary>
public enum ParticleShapeType
{
    /// <summary>At the emitter's origin, in a random direction.</summary>
    Point = 0,

    /// <summary>Inside a sphere of the shape's radius (or on its surface), moving outwards.</summary>
    Sphere = 1,

    /// <summary>From a disc of the shape's radius, moving up (+Y) within the cone's half angle.</summary>
    Cone = 2,

    /// <summary>Inside a box of the shape's size, moving up (+Y).</summary>
    Box = 3,
}
