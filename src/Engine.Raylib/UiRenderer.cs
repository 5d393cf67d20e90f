namespace Engine.Raylib;

/// <summary>Draws the UI canvases over the scene.</summary>
public sealed class UiRenderer : IDisposable
{
    public UiRenderer(string? fontPath = null) { }

    public void Draw(World world) { }

    public void Dispose() { }
}
