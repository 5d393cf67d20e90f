using Engine;

namespace Corvel;

/// <summary>
/// The catalogue of level-object models: one pool per model of gate, obstacle, gun, scenery, enemy, booster,
/// finish and road, keyed by the model id; characters are made fresh from their template.
/// </summary>
public sealed class SkinsManager
{
    private readonly World world;
    private LevelsDatabase? database;

    private readonly Dictionary<string, PoolGeneric<GateBehavior>> gatePools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PoolGeneric<ObstacleBehavior>> obstaclePools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PoolGeneric<BoosterBehavior>> boosterPools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PoolGeneric<GunBehavior>> gunPools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PoolGeneric<EnvironmentBehavior>> environmentPools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PoolGeneric<EnemyBehavior>> enemyPools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PoolGeneric<FirstStageFinishBehavior>> finishPools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Pool> roadPools = new(StringComparer.Ordinal);
    private readonly Dictionary<CharacterType, string> defaultCharacterIds = new();

    public SkinsManager(World world) => this.world = world;

    public LevelsDatabase? Database => database;

    public World World => world;

    public string DefaultGunId { get; set; } = "";

    public int PoolCount => gatePools.Count + obstaclePools.Count + boosterPools.Count + gunPools.Count
        + environmentPools.Count + enemyPools.Count + finishPools.Count + roadPools.Count;

    public void Init(LevelsDatabase levelsDatabase)
    {
        database = levelsDatabase;
        AddPools(levelsDatabase.gatesData, gatePools);
        AddPools(levelsDatabase.obstaclesData, obstaclePools);
        AddPools(levelsDatabase.gunsData, gunPools);
        AddPools(levelsDatabase.environmentData, environmentPools);
        AddPools(levelsDatabase.enemiesData, enemyPools);
        AddPools(levelsDatabase.boostersData, boosterPools);
        AddPools(levelsDatabase.finishData, finishPools);
        for (var i = 0; i < levelsDatabase.roadsData.Count; i++)
        {
            var road = levelsDatabase.roadsData[i];
            if (roadPools.ContainsKey(road.id))
            {
                ReportDuplicate(road.id);
                continue;
            }
            roadPools.Add(road.id, new Pool(world, road.template, PoolName(road)));
        }

        defaultCharacterIds.Clear();
        for (var i = 0; i < levelsDatabase.charactersData.Count; i++)
        {
            var character = levelsDatabase.charactersData[i];
            if (!character.isDefault) continue;
            if (!defaultCharacterIds.TryAdd(character.characterType, character.id))
                world.Log.Error($"There are multiple default characters of type '{character.characterType}' in the Level Database");
        }

        DefaultGunId = "";
        for (var i = 0; i < levelsDatabase.gunsData.Count; i++)
        {
            if (!levelsDatabase.gunsData[i].isDefault) continue;
            DefaultGunId = levelsDatabase.gunsData[i].id;
            break;
        }
        if (DefaultGunId.Length == 0) world.Log.Error("There is no default gun in the Level Database");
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
        if (gun is not null) gun.GunData = database?.GetGunData(id);
        return gun;
    }

    public SceneObject? GetRoad(string id)
    {
        if (roadPools.TryGetValue(id, out var pool)) return pool.GetPooledObject();
        world.Log.Error("Road with id " + id + " is not found.");
        return null;
    }

    /// <summary>
    /// A new character (not pooled) of the record <paramref name="id"/>, carrying its locked gun, or else the gun
    /// <paramref name="gunId"/> (the squad's), or the default gun when none is given.
    /// </summary>
    public CharacterBehavior? GetCharacter(string id, string? gunId = null)
    {
        var data = database?.GetCharacterData(id);
        if (data is null || data.template is null)
        {
            world.Log.Error("Character with id " + id + " is not found.");
            return null;
        }
        var obj = data.template.Instantiate(world);
        var character = obj.GetComponent<CharacterBehavior>();
        if (character is null)
        {
            world.Log.Error("Character with id " + id + " is not found.");
            obj.Destroy();
            return null;
        }
        character.Data = data;
        var gun = GetGun(data.isGunLocked ? data.lockedGunId : gunId ?? DefaultGunId);
        if (gun is not null) character.MountGun(gun);
        return character;
    }

    public CharacterBehavior? GetDefaultCharacter(CharacterType type, string? gunId = null)
    {
        if (defaultCharacterIds.TryGetValue(type, out var id)) return GetCharacter(id, gunId);
        world.Log.Error($"There are no default character of type '{type} in the LevelsDatabase'");
        return null;
    }

    public string? GetDefaultCharacterId(CharacterType type) => defaultCharacterIds.TryGetValue(type, out var id) ? id : null;

    /// <summary>Destroys every pool with its objects, in the order gates, obstacles, guns, scenery, enemies, boosters, finishes, roads.</summary>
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
        roadPools.Clear();
    }

    private void AddPools<TData, TBehavior>(List<TData> records, Dictionary<string, PoolGeneric<TBehavior>> pools)
        where TData : AbstractData where TBehavior : Component
    {
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (record.template is null) continue;
            if (pools.ContainsKey(record.id))
            {
                ReportDuplicate(record.id);
                continue;
            }
            pools.Add(record.id, new PoolGeneric<TBehavior>(world, record.template, PoolName(record)));
        }
    }

    private T? Take<T>(Dictionary<string, PoolGeneric<T>> pools, string id, string kind) where T : Component
    {
        if (pools.TryGetValue(id, out var pool)) return pool.GetPooledComponent();
        world.Log.Error(kind + " with id " + id + " is not found.");
        return null;
    }

    private void ReportDuplicate(string id) => world.Log.Error($"The Level Database holds the id '{id}' twice in one list; only the first one gets a pool.");

    private static string PoolName(AbstractData record) => (record.template?.ToString() ?? "") + "_" + record.id;

    private static void DestroyAll<T>(Dictionary<string, PoolGeneric<T>> pools) where T : Component
    {
        foreach (var pool in pools.Values) PoolManager.DestroyPool(pool);
        pools.Clear();
    }
}
