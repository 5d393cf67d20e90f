namespace Engine.UI;

/// <summary>Delivers the frame's pointer events to the top-most receiver under the pointer.</summary>
public sealed class EventSystem
{
    private readonly World world;

    internal EventSystem(World world) => this.world = world;

    internal void Dispatch()
    {
        _ = world;
    }
}
