using Engine;

namespace Corvel;

/// <summary>A pooled kind whose instances are handed out by their <typeparamref name="TBehavior"/> component.</summary>
public class ComponentKind<TModel, TBehavior> : PooledKind<TBehavior> where TModel : AbstractData where TBehavior : Component
{
    public ComponentKind(string word, string catalogueList, Func<LevelsDatabase, IReadOnlyList<TModel>> models)
        : base(word, catalogueList, models)
    {
    }

    public override PoolBase<TBehavior> NewPool(World world, Template? template, string name) => new PoolGeneric<TBehavior>(world, template, name);

    public sealed override void CheckModels(LevelsDatabase db, ContentReport report)
    {
        var list = Models(db);
        for (var i = 0; i < list.Count; i++) CheckModel(db, (TModel)list[i], ModelRecord(i, list[i]), report);
        CheckList(db, report);
    }

    /// <summary>Checks one model; <paramref name="record"/> names it.</summary>
    protected virtual void CheckModel(LevelsDatabase db, TModel model, string record, ContentReport report)
    {
    }

    /// <summary>Checks the list as a whole (defaults, emptiness).</summary>
    protected virtual void CheckList(LevelsDatabase db, ContentReport report)
    {
    }
}
