namespace Engine.Rendering;

/// <summary>
/// The world's cameras and lights, for the game (the main camera) and the presenter (what to draw with).
/// Components register themselves while they are enabled.
/// </summary>
public sealed class GraphicsState
{
    private readonly List<Camera> cameras = new();
    private readonly List<DirectionalLight> lights = new();

    internal GraphicsState() { }

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The enabled camera with the highest depth (the first registered wins a tie), or none.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (best is null || c.Depth > best.Depth) best = c;
            }
            return best;
        }
    }

    /// <summary>The light of the scene: the first enabled directional light, or <see cref="LightSettings.Default"/>.</summary>
    public LightSettings Light => lights.Count > 0 ? lights[0].Settings : LightSettings.Default;

    internal void Add(Camera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(DirectionalLight light)
    {
        if (!lights.Contains(light)) lights.Add(light);
    }

    internal void Remove(DirectionalLight light) => lights.Remove(light);
}
