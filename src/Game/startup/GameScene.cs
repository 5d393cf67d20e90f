using Engine;

namespace Corvel;

/// <summary>Scene 1, "Game": the road, the camera and the game's services.</summary>
public static class GameScene
{
    public const string NAME = "Game";

    public static void Build(World world)
    {
        new SceneObject(world, "Game Root");
    }
}
