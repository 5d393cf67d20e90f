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
    private readonly List<GateBehavior> gates = new();
    private readonly List<BoosterBehavior> boosters = new();
    private readonly List<ObstacleBehavior> obstacles = new();
    private readonly List<SceneObject> roads = new();
    private readonly List<EnvironmentBehavior> environments = new();
    private readonly List<FirstStageFinishBehavior> finishes = new();
    private readonly List<EnemyBehavior> enemies = new();
    private BonusStageSave? bonusStageSave;
    private BonusStageBehavior? bonusStage;
    private readonly List<HorizontalGroup> pickableGroups = new();

    public IReadOnlyList<GateBehavior> Gates => gates;

    public IReadOnlyList<BoosterBehavior> Boosters => boosters;

    public IReadOnlyList<ObstacleBehavior> Obstacles => obstacles;

    public IReadOnlyList<SceneObject> Roads => roads;

    public IReadOnlyList<EnvironmentBehavior> Environments => environments;

    public IReadOnlyList<FirstStageFinishBehavior> Finishes => finishes;

    public IReadOnlyList<EnemyBehavior> Enemies => enemies;

    public IReadOnlyList<HorizontalGroup> PickableGroups => pickableGroups;

    public BonusStageBehavior? BonusStage => bonusStage;

    public bool IsEmpty => gates.Count == 0 && boosters.Count == 0 && obstacles.Count == 0 && roads.Count == 0
        && environments.Count == 0 && finishes.Count == 0 && enemies.Count == 0 && pickableGroups.Count == 0 && bonusStage is null;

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

        Spawn(level.gatesData, gates, catalogue.GetGate);
        Spawn(level.obstaclesData, obstacles, catalogue.GetObstacle);
        Spawn(level.environmentLevelData, environments, catalogue.GetEnvironent);
        for (var i = 0; i < level.roadsData.Count; i++)
        {
            var road = catalogue.GetRoad(level.roadsData[i].id);
            if (road is null) continue;
            road.Transform.Position = level.roadsData[i].position;
            roads.Add(road);
        }
        Spawn(level.finishLevelData, finishes, catalogue.GetFinish);
        Spawn(level.enemiesData, enemies, catalogue.GetEnemy);
        Spawn(level.boostersData, boosters, catalogue.GetBooster);

        LinkBoostersToObstacles();
        SpawnBonusStage(catalogue, level);
        BuildGroups();
        LargestSquad = catalogue.WarmUp(level);
        var drops = Corvel.Drop.Reserve(level);
        // Thrown items move with the road too, next to the level's own movers registered by now.
        MovementManager.ReserveOppositeMovers(MovementManager.OppositeMovers.Count + drops);
        if (CurrencyController.IsInitialized) CurrencyHelper.WarmTexts(CurrencyController.Get(CurrencyType.Money), CurrencyHelper.WARMED_AHEAD);
    }

    /// <summary>The largest squad the level spawned last can give (its soldiers and guns are made up front).</summary>
    public int LargestSquad { get; private set; } = 1;

    public void Clear()
    {
        ClearAll(gates);
        ClearAll(boosters);
        ClearAll(obstacles);
        ClearAll(environments);
        ClearAll(enemies);
        ClearAll(finishes);
        for (var i = 0; i < roads.Count; i++)
            if (!roads[i].IsDestroyed) roads[i].SetActive(false);
        roads.Clear();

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

    private static void Spawn<TRecord, TBehavior>(List<TRecord> records, List<TBehavior> spawned, Func<string, TBehavior?> take)
        where TRecord : AbstractLevelData where TBehavior : Component, ILevelInitable
    {
        for (var i = 0; i < records.Count; i++)
        {
            var obj = take(records[i].id);
            if (obj is null) continue;
            obj.Init(records[i]);
            spawned.Add(obj);
        }
    }

    private void LinkBoostersToObstacles()
    {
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
        bonusStage.Init(record, finishes.Count > 0 ? finishes[^1] : null);
    }

    private void BuildGroups()
    {
        for (var i = 0; i < boosters.Count; i++) Offer(boosters[i]);
        for (var i = 0; i < gates.Count; i++) Offer(gates[i]);
    }

    private void Offer(IPickableGameplayElement element)
    {
        for (var g = 0; g < pickableGroups.Count; g++)
            if (pickableGroups[g].TryAdd(element)) return;
        pickableGroups.Add(new HorizontalGroup(element));
    }

    private static void ClearAll<T>(List<T> list) where T : Component, IClearable
    {
        for (var i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed) list[i].Clear();
        list.Clear();
    }

}
