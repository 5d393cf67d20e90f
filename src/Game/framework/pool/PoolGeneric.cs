using Engine;

namespace Corvel;

/// <summary>A pool that hands out the <typeparamref name="T"/> component of each instance.</summary>
public sealed class PoolGeneric<T> : PoolBase<T> where T : Component
{
    public PoolGeneric(World world, Template? template, string? name = null, Transform? objectsContainer = null)
        : base(world, template, name, objectsContainer)
    {
    }

    public T? GetPooledComponent() => GetPooledItem();

    private protected override SceneObject ObjectOf(T item) => item.SceneObject;

    private protected override T? ItemOf(SceneObject instance)
    {
        var component = instance.GetComponent<T>();
        if (component is null) ReportMissingComponent();
        return component;
    }

    private protected override bool IsGone(T item) => item.IsDestroyed || item.SceneObject.IsDestroyed;

    // A template is a builder, so whether its objects carry a T is learnt from one copy built under an inactive
    // holder (so none of its callbacks run) and destroyed at the end of the frame. A builder builds the same tree
    // each time, so the answer is kept per template.
    private protected override bool AcceptsTemplate(Template t)
    {
        if (!carriesT.TryGetValue(t, out var verdict))
        {
            var holder = new SceneObject(world, "[Pool probe]");
            holder.SetActive(false);
            var probe = t.Instantiate(world, holder.Transform);
            verdict = probe.GetComponent<T>() is not null ? Carries : Lacks;
            holder.Destroy();
            carriesT.AddOrUpdate(t, verdict);
        }
        var has = ReferenceEquals(verdict, Carries);
        if (!has) ReportMissingComponent();
        return has;
    }

    private static readonly object Carries = new();
    private static readonly object Lacks = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Template, object> carriesT = new();

    private void ReportMissingComponent() =>
        world.Log.Error($"[Pool] Pool initialization failed. There's no attached component ({typeof(T).Name}) to prefab at pool: {name}.");
}
