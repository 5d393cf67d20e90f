using Engine;

namespace Corvel;

/// <summary>
/// The catalogue of level-object models: one pool per model of gate, obstacle, gun, scenery, enemy, booster,
/// finish, road and character, keyed by the model id.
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
    private readonly Dictionary<string, PoolGeneric<CharacterBehavior>> characterPools = new(StringComparer.Ordinal);
    private readonly Dictionary<CharacterType, string> defaultCharacterIds = new();

    public SkinsManager(World world) => this.world = world;

    public LevelsDatabase? Database => database;

    public World World => world;

    public string DefaultGunId { get; set; } = "";

    public int PoolCount => gatePools.Count + obstaclePools.Count + boosterPools.Count + gunPools.Count
        + environmentPools.Count + enemyPools.Count + finishPools.Count + roadPools.Count + characterPools.Count;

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
        AddPools(levelsDatabase.charactersData, characterPools);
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
    /// A character of the record <paramref name="id"/> from its pool, carrying its locked gun, or else the gun
    /// <paramref name="gunId"/> (the squad's), or the default gun when none is given. Clearing it returns it.
    /// </summary>
    public CharacterBehavior? GetCharacter(string id, string? gunId = null)
    {
        var data = database?.GetCharacterData(id);
        var character = data is not null && characterPools.TryGetValue(id, out var pool) ? pool.GetPooledComponent() : null;
        if (data is null || character is null)
        {
            world.Log.Error("Character with id " + id + " is not found.");
            return null;
        }
        Dress(character, data, gunId);
        return character;
    }

    // A pooled soldier as it joins: reset for its new use, with its record and its gun.
    private void Dress(CharacterBehavior character, CharacterData data, string? gunId)
    {
        character.ReturnsToPool = true;
        character.ResetForReuse();
        character.Data = data;
        var gun = GetGun(data.isGunLocked ? data.lockedGunId : gunId ?? DefaultGunId);
        if (gun is not null) character.MountGun(gun);
    }

    /// <summary>How many characters of the record <paramref name="id"/> its pool has made, in use or not.</summary>
    public int PooledCharacters(string id) => characterPools.TryGetValue(id, out var pool) ? pool.pooledObjects.Count : 0;

    /// <summary>
    /// Makes, while the level is being built, every soldier and gun the level can hand out, so that soldiers joining
    /// at its gates and boosters, changing guns or being revived take them from the pools rather than having them
    /// made in the middle of play. Call it once the level's objects are placed (their displays hold what they show).
    /// Returns the largest squad the level can give.
    /// </summary>
    public int WarmUp(LevelData level)
    {
        if (database is null) return 1;
        var characters = new Dictionary<string, int>(StringComparer.Ordinal);
        var squadGuns = new HashSet<string>(StringComparer.Ordinal);
        if (DefaultGunId.Length > 0) squadGuns.Add(DefaultGunId);
        var squad = 1 + REVIVES_MADE_UP_FRONT;
        if (GetDefaultCharacterId(level.characterType) is { } defaultId) Add(characters, defaultId, squad);
        for (var i = 0; i < level.gatesData.Count; i++)
        {
            var gate = level.gatesData[i];
            if (gate.gateType == GateType.GiveCharacter)
            {
                var amount = Math.Max(gate.charactersAmount, 1);
                Add(characters, gate.explicitId, amount);
                squad += amount;
            }
            else if (gate.gateType == GateType.GiveWeapon)
            {
                squadGuns.Add(gate.explicitId);
            }
        }
        for (var i = 0; i < level.boostersData.Count; i++)
        {
            var booster = level.boostersData[i];
            // A character booster hands over the very soldier it shows, which its display already holds.
            if (booster.boosterType == BoosterType.GiveCharacter) squad++;
            else if (booster.boosterType == BoosterType.GiveWeapon) squadGuns.Add(booster.explicitId);
        }

        var guns = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var id in squadGuns) Add(guns, id, squad);
        foreach (var (id, count) in characters)
        {
            var made = EnsureFree(characterPools, id, count);
            if (database.GetCharacterData(id) is not { } record) continue;
            for (var i = 0; i < made.Count; i++) Rehearse(made[i], record);
            if (record.isGunLocked) Add(guns, record.lockedGunId, count);
        }
        foreach (var (id, count) in guns) EnsureFree(gunPools, id, count);
        return squad;
    }

    /// <summary>Soldiers made over what the level's gates give, for revivals.</summary>
    public const int REVIVES_MADE_UP_FRONT = 2;

    private static void Add(Dictionary<string, int> counts, string id, int count) =>
        counts[id] = (counts.TryGetValue(id, out var c) ? c : 0) + count;

    /// <summary>Makes instances in the pool of <paramref name="id"/> until it has <paramref name="free"/> unused ones; returns the new ones.</summary>
    private static List<T> EnsureFree<T>(Dictionary<string, PoolGeneric<T>> pools, string id, int free) where T : Component
    {
        var made = new List<T>();
        if (!pools.TryGetValue(id, out var pool)) return made;
        var objects = pool.pooledObjects;
        for (var i = 0; i < objects.Count && free > 0; i++)
        {
            if (!objects[i].IsDestroyed && !objects[i].SceneObject.ActiveSelf) free--;
        }
        for (; free > 0; free--)
        {
            var instance = pool.AddObjectToPool(false);
            if (instance is null) break;
            made.Add(instance);
        }
        return made;
    }

    /// <summary>
    /// Dresses a new pooled soldier once, as it will be when it joins (looks reset, gun mounted), and puts it back:
    /// the first settings of its material properties, animator parameters and child lists make room for them now.
    /// </summary>
    private void Rehearse(CharacterBehavior character, CharacterData data)
    {
        character.SceneObject.SetActive(true);
        Dress(character, data, gunId: null);
        character.Clear();
    }

    public CharacterBehavior? GetDefaultCharacter(CharacterType type, string? gunId = null)
    {
        if (defaultCharacterIds.TryGetValue(type, out var id)) return GetCharacter(id, gunId);
        world.Log.Error($"There are no default character of type '{type} in the LevelsDatabase'");
        return null;
    }

    public string? GetDefaultCharacterId(CharacterType type) => defaultCharacterIds.TryGetValue(type, out var id) ? id : null;

    /// <summary>
    /// Destroys every pool with its objects, in the order gates, obstacles, guns, scenery, enemies, boosters,
    /// finishes, characters, roads, and then the shared bullet pools.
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
        DestroyAll(characterPools);
        foreach (var pool in roadPools.Values) PoolManager.DestroyPool(pool);
        roadPools.Clear();
        GunBehavior.DestroyBulletPools();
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
