/*
 * Links road records to pooled scene objects. A road has no behaviour component, so the pooled
 * instance is the SceneObject itself: placing it sets a position and removing it switches it off.
 * The same object serves as both the pooled kind and the placed kind.
 */
using Engine;

namespace Corvel;

/// <summary>Road pieces: plain pooled objects without a behaviour, placed at their record's position.</summary>
public sealed class RoadKind : PooledKind<SceneObject>, IPlacedKindOf<SceneObject>
{
    public RoadKind() : base("Road", "roadsData", db => db.roadsData)
    {
    }

    public PooledKind<SceneObject> Pooled => this;

    public override bool PoolsWithoutTemplate => true;

    public string PlacedList => "roadsData";

    public string PlacedWord => "road";

    public string CatalogueWord => "roads";

    public bool StandsOnRoad => false;

    public override PoolBase<SceneObject> NewPool(World world, Template? template, string name) => new Pool(world, template, name);

    public IReadOnlyList<AbstractLevelData> Placed(LevelData level) => level.roadsData;

    public AbstractLevelData NewRecord() => new RoadLevelData();

    /// <summary>
    /// The cast needs a RoadLevelData, which is what NewRecord makes; a record of another kind
    /// throws InvalidCastException.
    /// </summary>
    public void Add(LevelData level, AbstractLevelData record) => level.roadsData.Add((RoadLevelData)record);

    /// <summary>
    /// Writes the position and nothing else, so rotation and scale stay as the instance had them.
    /// </summary>
    public void Place(SceneObject instance, AbstractLevelData record) => instance.Transform.Position = record.position;

    public void Remove(SceneObject instance) => instance.SetActive(false);

    public bool IsGone(SceneObject instance) => instance.IsDestroyed;

    public SpawnedObjects NewSpawned() => new SpawnedObjectsOf<SceneObject>(this);

    /// <summary>
    /// Roads add no rules of their own, neither here nor against their model.
    /// </summary>
    public void CheckRecord(LevelsDatabase db, AbstractLevelData record, string file, string name, ContentReport report)
    {
    }

    public void CheckAgainstModel(LevelsDatabase db, AbstractLevelData record, AbstractData model, string file, string name, ContentReport report)
    {
    }
}
