namespace Corvel;

/// <summary>A kind that levels place: its records in a level file, and how they are checked.</summary>
public interface IPlacedKind
{
    LevelObjectKind Kind { get; }

    /// <summary>The name of the record list in a level file's JSON: "gatesData".</summary>
    string PlacedList { get; }

    /// <summary>A placed record as messages name it: "gate" in "gate #2 at z=40".</summary>
    string PlacedWord { get; }

    /// <summary>The catalogue as messages name it: "gates" in "is not in the gates catalogue".</summary>
    string CatalogueWord { get; }

    /// <summary>Whether its objects must stand on the road (the squad has to take or shoot them).</summary>
    bool StandsOnRoad { get; }

    IReadOnlyList<AbstractLevelData> Placed(LevelData level);

    /// <summary>A new record of this kind, not yet in any level.</summary>
    AbstractLevelData NewRecord();

    /// <summary>Adds a record of this kind (made by <see cref="NewRecord"/>) to the level.</summary>
    void Add(LevelData level, AbstractLevelData record);

    /// <summary>Checks what a record says by itself; <paramref name="name"/> names it.</summary>
    void CheckRecord(LevelsDatabase db, AbstractLevelData record, string file, string name, ContentReport report);

    /// <summary>Checks a record against the model it names.</summary>
    void CheckAgainstModel(LevelsDatabase db, AbstractLevelData record, AbstractData model, string file, string name, ContentReport report);

    /// <summary>The spawner's list of live objects of this kind.</summary>
    SpawnedObjects NewSpawned();
}
