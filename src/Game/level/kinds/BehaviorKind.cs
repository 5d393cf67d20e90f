/*
 * Bridges callers that hold plain AbstractLevelData and AbstractData and the typed code of one
 * kind. The constructor takes a selector for the level's record list, and Placed, Records and Add
 * all go through it. Place and Remove leave the start and end of an object's life to the behaviour
 * itself. The public checks cast their arguments and pass them to protected overloads, which do
 * nothing until a derived kind overrides them.
 */
namespace Corvel;

/// <summary>
/// A kind that levels place and whose objects carry a behaviour: a pooled <typeparamref name="TBehavior"/> that
/// comes alive from its <typeparamref name="TPlaced"/> record (<see cref="ILevelInitable"/>) and goes back to its
/// pool on <see cref="IClearable.Clear"/>.
/// </summary>
public class BehaviorKind<TModel, TPlaced, TBehavior> : ComponentKind<TModel, TBehavior>, IPlacedKindOf<TBehavior>
    where TModel : AbstractData
    where TPlaced : AbstractLevelData, new()
    where TBehavior : Engine.Component, ILevelInitable, IClearable
{
    private readonly Func<LevelData, List<TPlaced>> placed;

    public BehaviorKind(string word, string catalogueList, Func<LevelsDatabase, IReadOnlyList<TModel>> models,
        string placedList, Func<LevelData, List<TPlaced>> placed, string placedWord, string catalogueWord, bool standsOnRoad = false)
        : base(word, catalogueList, models)
    {
        PlacedList = placedList;
        this.placed = placed;
        PlacedWord = placedWord;
        CatalogueWord = catalogueWord;
        StandsOnRoad = standsOnRoad;
    }

    public PooledKind<TBehavior> Pooled => this;

    public string PlacedList { get; }

    public string PlacedWord { get; }

    public string CatalogueWord { get; }

    public bool StandsOnRoad { get; }

    /// <summary>
    /// The selector's own list, seen as a list of the base type through covariance; no copy is made
    /// here.
    /// </summary>
    public IReadOnlyList<AbstractLevelData> Placed(LevelData level) => placed(level);

    /// <summary>The level's typed list of this kind's records.</summary>
    public List<TPlaced> Records(LevelData level) => placed(level);

    public AbstractLevelData NewRecord() => new TPlaced();

    /// <summary>
    /// The record must be a TPlaced, as NewRecord makes; a record of another kind fails the cast
    /// with an InvalidCastException.
    /// </summary>
    public void Add(LevelData level, AbstractLevelData record) => placed(level).Add((TPlaced)record);

    public void Place(TBehavior instance, AbstractLevelData record) => instance.Init(record);

    public void Remove(TBehavior instance) => instance.Clear();

    public bool IsGone(TBehavior instance) => instance.IsDestroyed;

    public SpawnedObjects NewSpawned() => new SpawnedObjectsOf<TBehavior>(this);

    /// <summary>
    /// The cast selects the protected overload; without it this method would call itself without
    /// end.
    /// </summary>
    public void CheckRecord(LevelsDatabase db, AbstractLevelData record, string file, string name, ContentReport report) =>
        CheckRecord(db, (TPlaced)record, file, name, report);

    public void CheckAgainstModel(LevelsDatabase db, AbstractLevelData record, AbstractData model, string file, string name, ContentReport report) =>
        CheckAgainstModel(db, (TPlaced)record, (TModel)model, file, name, report);

    protected virtual void CheckRecord(LevelsDatabase db, TPlaced record, string file, string name, ContentReport report)
    {
    }

    protected virtual void CheckAgainstModel(LevelsDatabase db, TPlaced record, TModel model, string file, string name, ContentReport report)
    {
    }
}
