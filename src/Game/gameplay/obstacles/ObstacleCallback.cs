/*
 * Shapes the handlers of ObstacleBehavior's static destroyed event, which receive the broken
 * obstacle.
 */
namespace Corvel;

public delegate void ObstacleCallback(ObstacleBehavior obstacle);
