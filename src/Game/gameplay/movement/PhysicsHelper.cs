/*
 * Looks up the obstacle layer number by name on first read, then keeps that result.
 */
namespace Corvel;

/// <summary>Physics constants the gameplay code shares.</summary>
public static class PhysicsHelper
{
    public const string TAG_PLAYER = "Player";

    private static readonly Lazy<int> obstacleLayer = new(() => GameLayers.NameToLayer("Obstacle"));

    public static int LAYER_OBSTACLE => obstacleLayer.Value;
}
