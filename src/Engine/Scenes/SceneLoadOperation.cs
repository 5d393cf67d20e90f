namespace Engine.Scenes;

/// <summary>
/// A background scene load. Progress climbs over a few frames (and the scene's preparation steps, one a frame) and
/// stops at 0.9 while activation is held; once <see cref="AllowSceneActivation"/> is set the switch happens at the
/// end of a frame.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Preparation steps run so far (see <see cref="SceneDefinition.Prepare"/>).</summary>
    public int PreparationSteps { get; internal set; }

    /// <summary>Raised once the new scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    /// <summary>The scene being loaded: made when the load starts, so that a preparation's objects belong to it.</summary>
    internal Scene? Scene { get; set; }

    /// <summary>The preparation steps left; null when there are none (or none left).</summary>
    internal IEnumerator<object?>? Preparation { get; set; }

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
