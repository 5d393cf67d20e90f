namespace Corvel;

/// <summary>
/// The body of an enemy's shooting routine: a shot, then a wait of one over its fire rate, for ever. One instance
/// per enemy, reset and run again by every start, so that starting to shoot allocates nothing.
/// </summary>
internal sealed class EnemyShootingLoop : IEnumerator<object?>
{
    private readonly EnemyBehavior enemy;
    private float end;
    private bool waiting;

    public EnemyShootingLoop(EnemyBehavior enemy) => this.enemy = enemy;

    public object? Current => null;

    object System.Collections.IEnumerator.Current => null!;

    public bool MoveNext()
    {
        while (true)
        {
            if (!waiting)
            {
                enemy.ShootVolley();
                var rate = enemy.LevelData?.fireRate ?? 0f;
                end = rate > 0f ? enemy.World.Time.Time + 1f / rate : float.PositiveInfinity;
                waiting = true;
            }
            if (enemy.World.Time.Time < end) return true;
            waiting = false;
        }
    }

    public void Reset() => waiting = false;

    public void Dispose()
    {
    }
}
