using Engine;

namespace Corvel;

public static class PoolExtensions
{
    public static void Destroy(this IPool? pool)
    {
        if (pool is not null) PoolManager.DestroyPool(pool);
    }

    /// <summary>The pool registered under the template's name, or a new pool of it.</summary>
    public static IPool GetPool(this Template template, World world)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (PoolManager.HasPool(template.Name) && PoolManager.GetPoolByName(template.Name) is { } pool) return pool;
        return new Pool(world, template);
    }

    /// <summary>As <see cref="GetPool(Template, World)"/>, in the world of the live initializer.</summary>
    public static IPool GetPool(this Template template) => template.GetPool(Initializer.HostObject!.World);
}
