/*
 * Owns a pool built from one template: Initialise creates it, GetDropObject draws from it and
 * Unload destroys it. Outside that span the lookups return null.
 */
using System.Text.Json.Serialization;
using Engine;

namespace Corvel;

/// <summary>Serves one kind of drop (in practice healing) from a pool of its own template.</summary>
public sealed class CustomDropItem : IDropItem
{
    public DropableItemType dropableItemType = DropableItemType.Heal;

    [JsonPropertyName("dropTemplate")]
    public string dropTemplateName = "";

    [JsonIgnore]
    public Template? dropTemplate;

    [JsonIgnore]
    public World? world;

    private Pool? pool;

    public DropableItemType DropItemType => dropableItemType;

    [JsonIgnore]
    public Pool? Pool => pool;

    public void Initialise()
    {
        // World and template must be assigned beforehand; if either is missing, no pool is made
        // and no drops are served.
        if (world is null || dropTemplate is null) return;
        pool = new Pool(world, dropTemplate, dropTemplate.Name);
    }

    public SceneObject? GetDropObject(DropData data) => pool?.GetPooledObject();

    public Pool? GetPool(DropData data) => pool;

    public void Unload()
    {
        if (pool is null) return;
        PoolManager.DestroyPool(pool);
        // Clearing the field makes a second Unload harmless and stops later requests from reaching
        // the destroyed pool.
        pool = null;
    }
}
