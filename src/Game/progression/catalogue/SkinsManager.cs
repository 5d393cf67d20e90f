/*
 * Hands out level models by id from pools built out of the level database. Init stores the
 * database, fills one dictionary of pools per kind and works out the default characters and gun;
 * the getters go through Take, or GetRoad for roads, which build the pools first if Unload has
 * dropped them. Characters are the exception: they are instantiated afresh on each request. An
 * unknown id is logged and gives null, so callers must handle null.
 */
using Engine;

namespace Corvel;

/// <summary>
/// The catalogue of level models: one pool per gate, obstacle, gun, environment piece, enemy, booster, finish
/// and road model, handing out pooled instances by id; it also creates characters and knows the defaults.
/// After <see cref="Unload"/> the pools are built again on the next request.
/// </summary>
public sealed class SkinsManager
{
    private readonly World world;
    private LevelsDatabase? database;
    /// <summary>
    /// Tells EnsurePools whether to build. It stays false while there is no database, so requests
    /// made before Init find empty dictionaries and log an error.
    /// </summary>
    private bool poolsBuilt;

    /// <summary>
    /// Ids are compared ordinally in all these dictionaries, so "gate1" and "Gate1" are different
    /// entries.
    /// </summary>
    public readonly Dictionary<string, PoolGeneric<GateBehavior>> gatePools = new(StringComparer.Ordinal);
    public readonly Dictionary<string, PoolGeneric<ObstacleBehavior>> obstaclePools = new(StringComparer.Ordinal);
    public readonly Dictionary<string, PoolGeneric<BoosterBehavior>> boosterPools = new(StringComparer.Ordinal);
    public readonly Dictionary<string, PoolGeneric<GunBehavior>> gunPools = new(StringComparer.Ordinal);
    public readonly Dictionary<string, PoolGeneric<EnvironmentBehavior>> environmentPools = new(StringComparer.Ordinal);
    public readonly Dictionary<string, PoolGeneric<EnemyBehavior>> enemyPools = new(StringComparer.Ordinal);
    public readonly Dictionary<string, PoolGeneric<FirstStageFinishBehavior>> finishPools = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Pool> roadPools = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by Init only and kept through Unload, because it depends on the database and not on
    /// the pools.
    /// </summary>
    public readonly Dictionary<CharacterType, string> defaultCharacterIds = new();

    public SkinsManager(World world) => this.world = world;

    public string DefaultGunId { get; set; } = "";

    public LevelsDatabase? Database => database;

    /// <summary>
    /// Call Unload before a second Init: pools that are still there are kept under their ids, and
    /// the new records are logged as duplicates.
    /// </summary>
    public void Init(LevelsDatabase levelsDatabase)
    {
        database = levelsDatabase;
        BuildPools();
        defaultCharacterIds.Clear();
        for (var i = 0; i < levelsDatabase.charactersData.Count; i++)
        {
            var c = levelsDatabase.charactersData[i];
            if (!c.isDefault) continue;
            // The first default of a type wins; later ones are logged and ignored.
            if (!defaultCharacterIds.TryAdd(c.characterType, c.id))
                world.Log.Error($"There are multiple default characters of type '{c.characterType}' in the Level Database");
        }
        DefaultGunId = "";
        for (var i = 0; i < levelsDatabase.gunsData.Count; i++)
        {
            if (!levelsDatabase.gunsData[i].isDefault) continue;
            DefaultGunId = levelsDatabase.gunsData[i].id;
            // The first gun marked as default wins, and later ones are not looked at.
            break;
        }
        if (DefaultGunId.Length == 0) world.Log.Error("There is no default gun in the Level Database");
    }

    private void BuildPools()
    {
        if (database is null) return;
        AddTyped(gatePools, database.gatesData);
        AddTyped(obstaclePools, database.obstaclesData);
        AddTyped(gunPools, database.gunsData);
        AddTyped(environmentPools, database.environmentData);
        AddTyped(enemyPools, database.enemiesData);
        AddTyped(boosterPools, database.boostersData);
        AddTyped(finishPools, database.finishData);
        for (var i = 0; i < database.roadsData.Count; i++)
        {
            var r = database.roadsData[i];
            if (roadPools.ContainsKey(r.id))
            {
                world.Log.Error("Road with id " + r.id + " is listed twice in the Level Database.");
                continue;
            }
            roadPools.Add(r.id, new Pool(world, r.template, PoolName(r)));
        }
        poolsBuilt = true;
    }

    /// <summary>
    /// Adds one pool for each record that has a template. The first record with an id is kept, and
    /// later ones with the same id are logged and skipped.
    /// </summary>
    private void AddTyped<TBehavior, TData>(Dictionary<string, PoolGeneric<TBehavior>> pools, List<TData> records)
        where TBehavior : Component where TData : AbstractData
    {
        for (var i = 0; i < records.Count; i++)
        {
            var r = records[i];
            // Skipped without a message here; a request for the id later logs that it is not
            // found.
            if (r.template is null) continue;
            if (pools.ContainsKey(r.id))
            {
                world.Log.Error($"{typeof(TData).Name} with id {r.id} is listed twice in the Level Database.");
                continue;
            }
            pools.Add(r.id, new PoolGeneric<TBehavior>(world, r.template, PoolName(r)));
        }
    }

    /// <summary>
    /// Falls back to the name in the record when the template is missing, as can happen for roads.
    /// The id keeps pools apart that share a template: "Arch" with ids "a" and "b" gives "Arch_a"
    /// and "Arch_b".
    /// </summary>
    private static string PoolName(AbstractData r) => (r.template?.Name ?? r.templateName) + "_" + r.id;

    private void EnsurePools()
    {
        if (!poolsBuilt) BuildPools();
    }

    public GateBehavior? GetGate(string id) => Take(gatePools, id, "Gate");

    public ObstacleBehavior? GetObstacle(string id) => Take(obstaclePools, id, "Obstacle");

    public BoosterBehavior? GetBooster(string id) => Take(boosterPools, id, "Booster");

    public EnvironmentBehavior? GetEnvironent(string id) => Take(environmentPools, id, "Environment");

    public FirstStageFinishBehavior? GetFinish(string id) => Take(finishPools, id, "Finish");

    public EnemyBehavior? GetEnemy(string id) => Take(enemyPools, id, "Enemy");

    public GunBehavior? GetGun(string id)
    {
        var gun = Take(gunPools, id, "Gun");
        var data = database?.GetGunData(id);
        // Applied on each request and not once per instance, so a reused gun gets the data of the
        // requested id again.
        if (gun is not null && data is not null) gun.SetData(data);
        return gun;
    }

    public SceneObject? GetRoad(string id)
    {
        EnsurePools();
        // A dictionary throws on a null key, so a null id is looked up as an empty text and
        // normally ends in the error below.
        if (roadPools.TryGetValue(id ?? "", out var pool)) return pool.GetPooledObject();
        world.Log.Error("Road with id " + id + " is not found.");
        return null;
    }

    /// <summary>
    /// Creates a new instance that belongs to no pool here, so Unload does not remove it.
    /// </summary>
    public CharacterBehavior? GetCharacter(string id)
    {
        var data = database?.GetCharacterData(id ?? "");
        if (data?.template is null)
        {
            world.Log.Error("Character with id " + id + " is not found.");
            return null;
        }
        var obj = data.template.Instantiate(world);
        // The behaviour may sit on a child or an inactive object of the model, so both are
        // searched.
        var character = obj.GetComponentInChildren<CharacterBehavior>(includeInactive: true);
        if (character is null)
        {
            world.Log.Error("Character with id " + id + " has no character behaviour on its model.");
            // The instance already exists by now and would stay in the world if it were not
            // destroyed before returning.
            obj.Destroy();
            return null;
        }
        // The data is set first, so that it is in place when LoadGun runs.
        character.Data = data;
        character.LoadGun();
        return character;
    }

    public CharacterBehavior? GetDefaultCharacter(CharacterType type)
    {
        if (defaultCharacterIds.TryGetValue(type, out var id)) return GetCharacter(id);
        world.Log.Error($"There are no default character of type '{type} in the LevelsDatabase'");
        return null;
    }

    /// <summary>
    /// The shared path of the typed getters; "kind" only serves the error text.
    /// </summary>
    private T? Take<T>(Dictionary<string, PoolGeneric<T>> pools, string id, string kind) where T : Component
    {
        EnsurePools();
        if (pools.TryGetValue(id ?? "", out var pool)) return pool.GetPooledComponent();
        world.Log.Error(kind + " with id " + id + " is not found.");
        return null;
    }

    /// <summary>
    /// Destroys the pools but keeps the database and the defaults, which is what lets the next
    /// request rebuild without another Init.
    /// </summary>
    public void Unload()
    {
        DestroyAll(gatePools);
        DestroyAll(obstaclePools);
        DestroyAll(gunPools);
        DestroyAll(environmentPools);
        DestroyAll(enemyPools);
        DestroyAll(boosterPools);
        DestroyAll(finishPools);
        foreach (var pool in roadPools.Values) PoolManager.DestroyPool(pool);
        // Cleared so that no destroyed pool can be handed out and the rebuild does not take the
        // old ids for duplicates.
        roadPools.Clear();
        poolsBuilt = false;
    }

    private static void DestroyAll<T>(Dictionary<string, PoolGeneric<T>> pools) where T : Component
    {
        foreach (var pool in pools.Values) PoolManager.DestroyPool(pool);
        pools.Clear();
    }
}
