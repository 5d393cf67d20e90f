/*
 * Keeps the objects taken for one kind between Spawn and Clear. Spawn appends without emptying the
 * list, so call Clear before laying another level, or the earlier objects stay counted.
 */
namespace Corvel;

/// <summary>The live <typeparamref name="TInstance"/> objects of one placed kind.</summary>
public sealed class SpawnedObjectsOf<TInstance> : SpawnedObjects where TInstance : class
{
    private readonly IPlacedKindOf<TInstance> kind;
    private readonly List<TInstance> items = new();

    public SpawnedObjectsOf(IPlacedKindOf<TInstance> kind) => this.kind = kind;

    public override IPlacedKind Kind => kind;

    public override int Count => items.Count;

    public IReadOnlyList<TInstance> Items => items;

    public override void Spawn(LevelData level, SkinsManager catalogue)
    {
        var records = kind.Placed(level);
        for (var i = 0; i < records.Count; i++)
        {
            var obj = catalogue.Take(kind.Pooled, records[i].id);
            // A skipped record leaves no gap, so an index in Items may differ from the record's
            // index.
            if (obj is null) continue;
            kind.Place(obj, records[i]);
            items.Add(obj);
        }
    }

    public override void Clear()
    {
        // An object that is already gone is not removed again, but it leaves the list with the
        // others.
        for (var i = 0; i < items.Count; i++)
            if (!kind.IsGone(items[i])) kind.Remove(items[i]);
        items.Clear();
    }
}
