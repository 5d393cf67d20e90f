using Engine;
using Engine.Scenes;

namespace Corvel;

/// <summary>The scene list of the game: 0 is the loading scene, 1 is "Game".</summary>
public static class Scenes
{
    public static void Register(World world)
    {
        world.Scenes.Add(new SceneDefinition(LoadingScene.NAME, LoadingScene.Build));
        world.Scenes.Add(new SceneDefinition(GameScene.NAME, GameScene.Build) { Prepare = GameScene.Prepare });
    }
}
