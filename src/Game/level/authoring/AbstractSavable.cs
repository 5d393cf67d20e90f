using System.Numerics;
using Engine;

namespace Corvel.LevelEditor;

/// <summary>
/// The authoring side of one placed object: the values that become its placed record when the level is saved.
/// The game never reads these; the level editor edits, previews and saves them.
/// </summary>
public abstract class AbstractSavable : Component
{
    public string id = "";

    public string Id
    {
        get => id;
        set => id = value ?? "";
    }

    /// <summary>The world position of the object that carries the component; not stored here.</summary>
    public Vector3 Position => SceneObject.Transform.Position;

    /// <summary>The placed kind whose record this component becomes.</summary>
    public abstract IPlacedKind PlacedKind { get; }

    /// <summary>A new placed record holding this component's values and its object's position.</summary>
    public AbstractLevelData ToRecord()
    {
        var record = PlacedKind.NewRecord();
        record.id = id;
        record.position = Position;
        WriteTo(record);
        return record;
    }

    /// <summary>Takes the values of a placed record of this kind (the object's position is the caller's to set).</summary>
    public void ReadFrom(AbstractLevelData record)
    {
        id = record.id;
        ReadFields(record);
    }

    protected abstract void WriteTo(AbstractLevelData record);

    protected abstract void ReadFields(AbstractLevelData record);

    /// <summary>A copy of the values into another component of the same kind.</summary>
    public void CopyTo(AbstractSavable other) => other.ReadFrom(ToRecord());
}
