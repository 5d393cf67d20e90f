using Engine;

namespace Corvel;

/// <summary>
/// Lays one level out from its record: pooled objects from the catalogue, boosters linked to the obstacles they
/// stand on, the bonus stage behind the last finish, and side-by-side groups of gates and boosters. Tears it
/// all down again on <see cref="Clear"/>.
/// </summary>
public sealed class LevelSpawner
{
    private SkinsManager? skinsManager;
    private readonly SpawnedObjects[] spawned;
    private readonly SpawnedObjects[] clearOrder;
    private readonly SpawnedObjectsOf<GateBehavior> gates;
    private readonly SpawnedObjectsOf<BoosterBehavior> boosters;
    private readonly SpawnedObjectsOf<ObstacleBehavior> obstacles;
    private readonly SpawnedObjectsOf<FirstStageFinishBehavior> finishes;
    private BonusStageSave? bonusStageSave;
    private BonusStageBehavior? bonusStage;
    private readonly List<HorizontalGroup> pickableGroups = new();

    public LevelSpawner()
    {
        var kinds = LevelObjectKinds.Placed;
        spawned = new SpawnedObjects[kinds.Count];
        for (var i = 0; i < kinds.Count; i++) spawned[i] = kinds[i].NewSpawned();
        var order = LevelObjectKinds.ClearOrder;
        clearOrder = new SpawnedObjects[order.Count];
        for (var i = 0; i < order.Count; i++) clearOrder[i] = Find(order[i]);
        gates = Spawned(LevelObjectKinds.Gate);
        boosters = Spawned(LevelObjectKinds.Booster);
        obstacles = Spawned(LevelObjectKinds.Obstacle);
        finishes = Spawned(LevelObjectKinds.Finish);
    }

    /// <summary>The live objects of a placed kind in the laid level.</summary>
    public SpawnedObjectsOf<TInstance> Spawned<TInstance>(IPlacedKindOf<TInstance> kind) where TInstance : class => (SpawnedObjectsOf<TInstance>)Find(kind);

    public IReadOnlyList<GateBehavior> Gates => gates.Items;

    public IReadOnlyList<BoosterBehavior> Boosters => boosters.Items;

    public IReadOnlyList<ObstacleBehavior> Obstacles => obstacles.Items;

    public IReadOnlyList<SceneObject> Roads => Spawned(LevelObjectKinds.Road).Items;

    public IReadOnlyList<EnvironmentBehavior> Environments => Spawned(LevelObjectKinds.Environment).Items;

    public IReadOnlyList<FirstStageFinishBehavior> Finishes => finishes.Items;

    public IReadOnlyList<EnemyBehavior> Enemies => Spawned(LevelObjectKinds.Enemy).Items;

    public IReadOnlyList<HorizontalGroup> PickableGroups => pickableGroups;

    public BonusStageBehavior? BonusStage => bonusStage;

    public bool IsEmpty
    {
        get
        {
            for (var i = 0; i < spawned.Length; i++)
                if (spawned[i].Count > 0) return false;
            return pickableGroups.Count == 0 && bonusStage is null;
        }
    }

    public void Init(SkinsManager skinsManager)
    {
        this.skinsManager = skinsManager;
        bonusStageSave = SaveController.GetSaveObject<BonusStageSave>(BonusStageSave.SAVE_NAME);
    }

    public void SpawnLevel(LevelData level)
    {
        var catalogue = skinsManager;
        if (catalogue is null) return;

        // Laying a level over another would orphan the first one's objects in use; take it down first.
        if (!IsEmpty) Clear();

        for (var i = 0; i < spawned.Length; i++) spawned[i].Spawn(level, catalogue);

        LinkBoostersToObstacles();
        SpawnBonusStage(catalogue, level);
        BuildGroups();
        LargestSquad = catalogue.WarmUp(level);
        ReserveForFights(catalogue, level);
        var drops = Corvel.Drop.Reserve(level);
        // Thrown items move with the road too, next to the level's own movers registered by now.
        MovementManager.ReserveOppositeMovers(MovementManager.OppositeMovers.Count + drops);
        if (CurrencyController.IsInitialized) CurrencyHelper.WarmTexts(CurrencyController.Get(CurrencyType.Money), CurrencyHelper.WARMED_AHEAD);
    }

    /// <summary>The largest squad the level spawned last can give (its soldiers and guns are made up front).</summary>
    public int LargestSquad { get; private set; } = 1;

    /// <summary>
    /// Fills the bullet pool and the pools of the effects bullets set off (one for each bullet that hits a gate, an
    /// obstacle or a bullet of the other side) for the level's densest fight.
    /// </summary>
    private void ReserveForFights(SkinsManager catalogue, LevelData level)
    {
        if (catalogue.Database is not { } database) return;
        var world = catalogue.World;
        var frameRate = world.Display.TargetFrameRate;
        var load = LevelFireLoad.Of(level, pickableGroups, database, catalogue.DefaultGunId, PlayerBehavior.Instance?.playerStats ?? new PlayerStats(), frameRate);
        GunBehavior.ReserveBullets(world, load.BulletsInFlight);
        // Every object the level places may stand in front of the squad at once.
        var placed = 0;
        for (var i = 0; i < spawned.Length; i++) placed += spawned[i].Count;
        PlayerBehavior.Instance?.targetDetector?.Reserve(placed);
        // Only the squad's bullets hurt gates and obstacles; two bullets that meet both flash.
        var squadShots = load.SquadShotsPerSecond;
        if (Gates.Count > 0) ReserveEffect(GateBehavior.PARTICLE_HIT_NAME, squadShots, frameRate);
        if (level.enemiesData.Count > 0) ReserveEffect(BulletBehavior.HIT_PARTICLE_NAME, 2f * Math.Min(squadShots, load.EnemyShotsPerSecond), frameRate);
        var obstacles = Obstacles;
        for (var i = 0; i < obstacles.Count; i++)
        {
            var name = obstacles[i].hitParticleName;
            if (!string.IsNullOrEmpty(name)) ReserveEffect(name, squadShots, frameRate);
        }
        var strongest = 0f;
        for (var i = 0; i < level.enemiesData.Count; i++) strongest = Math.Max(strongest, level.enemiesData[i].health);
        EnemyBehavior.WarmDamageTexts(strongest);
        // Hit enemies and soldiers play their own sparks on cases of the service, one a hit at most.
        var sparks = 0f;
        var enemies = Enemies;
        for (var i = 0; i < enemies.Count; i++) sparks = Math.Max(sparks, ParticlesController.LongestPlay(enemies[i].hitParticle));
        if (enemies.Count > 0) ParticlesController.ReserveOwnedPlays(LevelFireLoad.AtOnce(squadShots + load.EnemyShotsPerSecond, sparks, frameRate) + enemies.Count);
        // Each enemy shoots in a routine of its own, and all of them may be firing at once.
        world.Routines.Reserve(enemies.Count);
        // Every bullet that hits a gate or an obstacle sounds.
        if (AudioController.AudioClips?.objectHit is { } hit) AudioController.ReserveSources(LevelFireLoad.AtOnce(squadShots, hit.Length, frameRate));
    }

    private static void ReserveEffect(string particleName, float perSecond, int frameRate) =>
        ParticlesController.Reserve(particleName, LevelFireLoad.AtOnce(perSecond, ParticlesController.LongestPlay(particleName), frameRate));

    public void Clear()
    {
        for (var i = 0; i < clearOrder.Length; i++) clearOrder[i].Clear();

        // A group holds the pooled gates and boosters of this level; let go of them so that a group of this
        // level can never switch off the same objects once a later level has reused them.
        for (var i = 0; i < pickableGroups.Count; i++) pickableGroups[i].Release();
        pickableGroups.Clear();

        if (bonusStage is not null)
        {
            bonusStage.Clear();
            if (!bonusStage.SceneObject.IsDestroyed) bonusStage.SceneObject.Destroy();
            bonusStage = null;
        }
    }

    /// <summary>Approximate equality of two world coordinates, as the linking of boosters to obstacles uses it.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    private void LinkBoostersToObstacles()
    {
        var boosters = Boosters;
        var obstacles = Obstacles;
        for (var b = 0; b < boosters.Count; b++)
        {
            var at = boosters[b].Transform.Position;
            for (var o = 0; o < obstacles.Count; o++)
            {
                var p = obstacles[o].Transform.Position;
                if (!Approximately(at.X, p.X) || !Approximately(at.Z, p.Z)) continue;
                boosters[b].LinkToObstacle(obstacles[o]);
                break;
            }
        }
    }

    private void SpawnBonusStage(SkinsManager catalogue, LevelData level)
    {
        var stages = catalogue.Database?.bonusStages;
        if (stages is null || stages.Count == 0) return;
        var k = bonusStageSave?.bonusStageId ?? 0;
        var record = stages[(int)((uint)k % (uint)stages.Count)];
        var template = level.overrideBonusStage ?? record.template;
        if (template is null) return;
        var obj = template.Instantiate(catalogue.World);
        bonusStage = obj.GetComponent<BonusStageBehavior>();
        if (bonusStage is null)
        {
            obj.Destroy();
            return;
        }
        var finishes = Finishes;
        bonusStage.Init(record, finishes.Count > 0 ? finishes[^1] : null);
    }

    private void BuildGroups()
    {
        for (var i = 0; i < Boosters.Count; i++) Offer(Boosters[i]);
        for (var i = 0; i < Gates.Count; i++) Offer(Gates[i]);
    }

    private void Offer(IPickableGameplayElement element)
    {
        for (var g = 0; g < pickableGroups.Count; g++)
            if (pickableGroups[g].TryAdd(element)) return;
        pickableGroups.Add(new HorizontalGroup(element));
    }

    private SpawnedObjects Find(IPlacedKind kind)
    {
        for (var i = 0; i < spawned.Length; i++)
            if (ReferenceEquals(spawned[i].Kind, kind)) return spawned[i];
        throw new ArgumentException($"'{kind.PlacedWord}' is not a kind levels place.", nameof(kind));
    }
}
