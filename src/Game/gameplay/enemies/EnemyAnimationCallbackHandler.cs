using Engine;

namespace Corvel;

/// <summary>Sits on an enemy's animated body; an animation event on the body calls <see cref="OnGunShot"/> to fire one shot.</summary>
public sealed class EnemyAnimationCallbackHandler : Component
{
    private EnemyBehavior? enemy;

    public EnemyBehavior? Enemy => enemy;

    public void Init(EnemyBehavior enemy) => this.enemy = enemy;

    public void OnGunShot() => enemy?.Shoot();
}
