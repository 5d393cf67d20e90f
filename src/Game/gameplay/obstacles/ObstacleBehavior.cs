using Engine;
using Engine.Physics;

namespace Corvel;

/// <summary>A block on the road with hit points; shot down by the squad, it may drop items and release a booster.</summary>
public class ObstacleBehavior : OppositeMover, ILevelInitable, IClearable
{
    public string hitParticleName = "";
    public float autoPickUpDelay = 0.5f;
    public Collider? obstacleCollider;
    public Transform? visuals;

    public ObstacleLevelData? LevelData { get; private set; }

    public float Health { get; protected set; }

    public bool IsInited { get; private set; }

    /// <summary>The height at which a linked booster floats on top.</summary>
    public float BoosterHeight => LevelData?.boosterHeight ?? 0f;

    /// <summary>Raised when any obstacle breaks.</summary>
    public static event ObstacleCallback? OnObstacleDestroyed;

    protected void RaiseObstacleDestroyed() => OnObstacleDestroyed?.Invoke(this);

    public static void UnloadStatic() => OnObstacleDestroyed = null;

    public virtual void Init(AbstractLevelData data)
    {
        if (data is not ObstacleLevelData obstacle)
        {
            World.Log.Error("You are trying to init ObstacleBehavior with the wrong data!");
            return;
        }
        LevelData = obstacle;
        Health = obstacle.health;
        Transform.Position = obstacle.position;
        if (visuals is not null) visuals.SceneObject.SetActive(true);
        if (obstacleCollider is not null) obstacleCollider.Enabled = true;
        IsInited = true;
        RegisterMovement();
    }

    public virtual void Clear()
    {
        RemoveMover();
        IsInited = false;
        SceneObject.SetActive(false);
    }
}
