namespace Corvel;

/// <summary>Told that an obstacle broke.</summary>
public delegate void ObstacleCallback(ObstacleBehavior obstacle);
