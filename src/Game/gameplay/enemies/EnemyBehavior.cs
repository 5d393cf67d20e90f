using Engine.Physics;

namespace Corvel;

/// <summary>An enemy soldier placed on the road; it shoots at the squad and drops items when killed.</summary>
public class EnemyBehavior : OppositeMover, ILevelInitable, IClearable
{
    public Collider? enemyCollider;
    public Engine.Transform? gunHolder;

    public EnemyLevelData? LevelData { get; private set; }

    public float Health { get; protected set; }

    public bool IsInited { get; private set; }

    public virtual void Init(AbstractLevelData data)
    {
        if (data is not EnemyLevelData enemy)
        {
            World.Log.Error("You are trying to init EnemyBehavior with the wrong data!");
            return;
        }
        LevelData = enemy;
        Health = enemy.health;
        Transform.Position = enemy.position;
        if (enemyCollider is not null) enemyCollider.Enabled = true;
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
