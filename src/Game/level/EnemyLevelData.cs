/*
 * Gives each placed enemy its own combat values and gun id, besides inherited position and drops.
 */
namespace Corvel;

public sealed class EnemyLevelData : AbstractLevelDataWithDrop
{
    public float health;
    public float damage;
    public float fireRate;
    public string gunId = "";

    public float Health => health;

    public float Damage => damage;

    public float FireRate => fireRate;

    public string GunId => gunId;
}
