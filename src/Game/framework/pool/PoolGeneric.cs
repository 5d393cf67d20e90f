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
    // holder (so none of its callbacks run) and destroyed at the end of the frame.
    private protected override bool AcceptsTemplate(Template t)
    {
        var holder = new SceneObject(world, "[Pool probe]");
        holder.SetActive(false);
        var probe = t.Instantiate(world, holder.Transform);
        var has = probe.GetComponent<T>() is not null;
        holder.Destroy();
        if (!has) ReportMissingComponent();
        return has;
    }

    private void ReportMissingComponent() =>
        world.Log.Error($"[Pool] Pool initialization failed. There's no attached component ({typeof(T).Name}) to prefab at pool: {name}.");
}
