namespace Engine.Scenes;

/// <summary>An entry of the scene list: a name and the code that fills a fresh scene with its objects.</summary>
public sealed record SceneDefinition(string Name, Action<World> Build)
{
    /// <summary>
    /// Work a background load does ahead of <see cref="Build"/>, one step a frame while its progress climbs (a step
    /// ends at each <c>yield</c>): reading, checking and making objects that Build then takes up, so that the frame of
    /// the switch is not spent on them. The scene is not active yet, so a step makes its objects switched off (they
    /// belong to the new scene, and nothing of them runs until Build or later switches them on) and changes no state
    /// the running scene can see. The load reaches 0.9 only once the steps are done; a load that switches at once runs
    /// whatever is left of them just before Build. Build must also work when there was no preparation.
    /// </summary>
    public Func<World, IEnumerator<object?>>? Prepare { get; init; }
}
