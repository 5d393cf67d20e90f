using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>
/// In a sideways level the squad stands while the level travels towards it; this makes the ground read that way:
/// the road's markings slide along their pieces and the scenery beside the road drifts past and comes round again,
/// all at the speed of the level's travelling objects.
/// </summary>
public sealed class SidewaysScenery : Component, IFixedUpdatable
{
    /// <summary>Scenery this far behind the squad comes round again ahead of the rest.</summary>
    public const float BEHIND = 30f;

    /// <summary>Room left after the farthest piece before the first comes round.</summary>
    public const float GAP = 40f;

    private readonly List<Transform> dashes = new();
    private readonly List<float> dashSpans = new();
    private readonly List<Transform> scenery = new();
    private float scenerySpan;
    private bool active;

    public PlayerBehavior? squad;

    public bool IsActive => active;

    /// <summary>Takes the level just spawned; only a sideways level scrolls.</summary>
    public void Prepare(LevelData level, LevelSpawner? spawner)
    {
        dashes.Clear();
        dashSpans.Clear();
        scenery.Clear();
        active = level.movementMode == MovementModeType.Sideways && spawner is not null;
        if (!active || spawner is null) return;

        var roads = spawner.Roads;
        for (var i = 0; i < roads.Count; i++)
        {
            var road = roads[i].Transform;
            var first = dashes.Count;
            for (var c = 0; c < road.ChildCount; c++)
            {
                var child = road.GetChild(c);
                if (child.SceneObject.Name.StartsWith("Dash", StringComparison.Ordinal)) dashes.Add(child);
            }
            // Dashes stand every 5 units; a dash leaving the start of its piece comes back at its end.
            var span = (dashes.Count - first) * RoadModels.DASH_SPACING;
            for (var d = first; d < dashes.Count; d++) dashSpans.Add(span);
        }

        var environments = spawner.Environments;
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = 0; i < environments.Count; i++)
        {
            var t = environments[i].Transform;
            scenery.Add(t);
            min = MathF.Min(min, t.Position.Z);
            max = MathF.Max(max, t.Position.Z);
        }
        scenerySpan = scenery.Count == 0 ? 0f : max - min + GAP;
    }

    public void FixedUpdate()
    {
        if (!active || !GameController.IsGameplayActive) return;
        var step = Speed() * World.Time.DeltaTime;
        if (step <= 0f) return;

        for (var i = 0; i < dashes.Count; i++)
        {
            var t = dashes[i];
            if (t.SceneObject.IsDestroyed) continue;
            var p = t.LocalPosition;
            var z = p.Z - step;
            if (z < 0f && dashSpans[i] > 0f) z += dashSpans[i];
            t.LocalPosition = new Vector3(p.X, p.Y, z);
        }

        var behind = (squad?.Transform.Position.Z ?? 0f) - BEHIND;
        for (var i = 0; i < scenery.Count; i++)
        {
            var t = scenery[i];
            if (t.SceneObject.IsDestroyed || !t.SceneObject.ActiveSelf) continue;
            var p = t.Position;
            var z = p.Z - step;
            if (z < behind && scenerySpan > 0f) z += scenerySpan;
            t.Position = new Vector3(p.X, p.Y, z);
        }
    }

    // The speed the level's objects travel at now (none while they stand).
    private static float Speed()
    {
        var movers = MovementManager.OppositeMovers;
        for (var i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            if (m.IsMoving && m.MoveSpeed > 0f) return m.MoveSpeed;
        }
        return 0f;
    }
}
