/*
 * Carries an enemy's combat values and drop between the authoring component and its placed record.
 * The base class handles id and position, then calls WriteTo or ReadFields for the rest.
 */
namespace Corvel.LevelEditor;

/// <summary>Authoring values of an enemy.</summary>
public sealed class SavableEnemy : SavableDrop
{
    public float health = 1f;
    public float damage = 1f;
    public float fireRate = 1f;
    public string gunId = "default_gun";

    public override IPlacedKind PlacedKind => LevelObjectKinds.Enemy;

    public float Health
    {
        get => health;
        set => health = value;
    }

    public float Damage
    {
        get => damage;
        set => damage = value;
    }

    public float FireRate
    {
        get => fireRate;
        set => fireRate = value;
    }

    public string GunId
    {
        get => gunId;
        set => gunId = value ?? "";
    }

    /// <summary>
    /// The cast holds because ToRecord gets the record from PlacedKind, here the enemy kind.
    /// </summary>
    protected override void WriteTo(AbstractLevelData record)
    {
        var enemy = (EnemyLevelData)record;
        enemy.health = health;
        enemy.damage = damage;
        enemy.fireRate = fireRate;
        enemy.gunId = gunId;
        WriteDrop(enemy);
    }

    /// <summary>
    /// The record must be an enemy record; another kind makes the cast throw, and by then ReadFrom
    /// has already replaced the id.
    /// </summary>
    protected override void ReadFields(AbstractLevelData record)
    {
        var enemy = (EnemyLevelData)record;
        health = enemy.health;
        damage = enemy.damage;
        fireRate = enemy.fireRate;
        gunId = enemy.gunId;
        ReadDrop(enemy);
    }
}
