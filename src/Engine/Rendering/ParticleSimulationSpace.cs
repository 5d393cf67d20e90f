namespace Engine.Rendering;

/// <summary>Whether particles move with their emitter (local) or stay where they were born (world).</summary>
public enum ParticleSimulationSpace
{
    Local = 0,
    World = 1,
}
