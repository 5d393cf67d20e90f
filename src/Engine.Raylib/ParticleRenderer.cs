using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Draws particles and trails; called inside the 3D pass.</summary>
public static class ParticleRenderer
{
    public static void Draw(World world, Camera3D camera) { }
}
