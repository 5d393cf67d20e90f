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

    private readonly Dictionary<LevelObjectKind, KindPools> pools = new();
    private readonly KindPools[] poolsInOrder;
    private readonly Dictionary<CharacterType, string> defaultCharacterIds = new();

    public SkinsManager(World world)
    {
        this.world = world;
        var kinds = LevelObjectKinds.Pooled;
        poolsInOrder = new KindPools[kinds.Count];
        for (var i = 0; i < kinds.Count; i++)
        {
            poolsInOrder[i] = kinds[i].NewPools(world);
            pools.Add(kinds[i].Kind, poolsInOrder[i]);
        }
    }

    public LevelsDatabase? Database => database;

    public World World => world;

    public string DefaultGunId { get; set; } = "";

    public int PoolCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < poolsInOrder.Length; i++) count += poolsInOrder[i].Count;
            return count;
        }
    }

    public void Init(LevelsDatabase levelsDatabase)
    {
        database = levelsDatabase;
        for (var i = 0; i < poolsInOrder.Length; i++) poolsInOrder[i].Build(levelsDatabase);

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

    /// <summary>The catalogue's pools of a kind.</summary>
    public KindPoolsOf<TInstance> PoolsOf<TInstance>(PooledKind<TInstance> kind) where TInstance : class => (KindPoolsOf<TInstance>)pools[kind];

    /// <summary>A pooled instance of the model <paramref name="id"/> of the kind, or none with "&lt;Kind&gt; with id &lt;id&gt; is not found." logged.</summary>
    public TInstance? Take<TInstance>(PooledKind<TInstance> kind, string id) where TInstance : class => PoolsOf(kind).Take(id);

    public GateBehavior? GetGate(string id) => Take(LevelObjectKinds.Gate, id);

    public ObstacleBehavior? GetObstacle(string id) => Take(LevelObjectKinds.Obstacle, id);

    public BoosterBehavior? GetBooster(string id) => Take(LevelObjectKinds.Booster, id);

    public EnvironmentBehavior? GetEnvironent(string id) => Take(LevelObjectKinds.Environment, id);

    public FirstStageFinishBehavior? GetFinish(string id) => Take(LevelObjectKinds.Finish, id);

    public EnemyBehavior? GetEnemy(string id) => Take(LevelObjectKinds.Enemy, id);

    public GunBehavior? GetGun(string id)
    {
        var gun = Take(LevelObjectKinds.Gun, id);
        if (gun is null) return null;
        gun.GunData = database?.GetGunData(id);
        gun.EnsurePool();
        return gun;
    }

    public SceneObject? GetRoad(string id) => Take(LevelObjectKinds.Road, id);

    /// <summary>
    /// A character of the record <paramref name="id"/> from its pool, carrying its locked gun, or else the gun
    /// <paramref name="gunId"/> (the squad's), or the default gun when none is given. Clearing it returns it.
    /// </summary>
    public CharacterBehavior? GetCharacter(string id, string? gunId = null)
    {
        var data = database?.GetCharacterData(id);
        var characters = PoolsOf(LevelObjectKinds.Character);
        var character = data is not null && characters.Has(id) ? characters.Take(id) : null;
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
    public int PooledCharacters(string id) => PoolsOf(LevelObjectKinds.Character).Made(id).Count;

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
            var made = PoolsOf(LevelObjectKinds.Character).EnsureFree(id, count);
            if (database.GetCharacterData(id) is not { } record) continue;
            for (var i = 0; i < made.Count; i++) Rehearse(made[i], record);
            if (record.isGunLocked) Add(guns, record.lockedGunId, count);
        }
        foreach (var (id, count) in guns) PoolsOf(LevelObjectKinds.Gun).EnsureFree(id, count);
        return squad;
    }

    /// <summary>Soldiers made over what the level's gates give, for revivals.</summary>
    public const int REVIVES_MADE_UP_FRONT = 2;

    private static void Add(Dictionary<string, int> counts, string id, int count) =>
        counts[id] = (counts.TryGetValue(id, out var c) ? c : 0) + count;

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
    /// Takes every pool down, in the order gates, obstacles, guns, scenery, enemies, boosters, finishes, characters,
    /// roads, and then the shared bullet pools. Their objects are switched off and leave the level; they are kept as
    /// spares that the next pools of the same templates hand out before building new ones (a level load then makes
    /// next to nothing).
    /// </summary>
    public void Unload()
    {
        for (var i = 0; i < poolsInOrder.Length; i++) poolsInOrder[i].TakeDownAll();
        GunBehavior.DestroyBulletPools();
    }
}
