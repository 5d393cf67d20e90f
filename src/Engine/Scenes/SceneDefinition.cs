namespace Engine.Scenes;

/// <summary>An entry of the scene list: a name and the code that fills a fresh scene with its objects.</summary>
public sealed record SceneDefinition(string Name, Action<World> Build);
