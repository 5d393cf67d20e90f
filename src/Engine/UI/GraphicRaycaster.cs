namespace Engine.UI;

/// <summary>
/// The input receiver of a canvas. A canvas without one is reachable by the pointer; disabling the one on a
/// canvas takes the canvas off the pointer's reach while it stays visible.
/// </summary>
public sealed class GraphicRaycaster : Component
{
}
