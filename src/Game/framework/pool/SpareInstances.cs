using System.Runtime.CompilerServices;
using Engine;

namespace Corvel;

/// <summary>
/// The instances of pools taken down with a level, kept switched off for the next pools of the same template, so a
/// level load reuses the objects (their meshes, materials, particle and trail buffers, tween cases) the last level
/// made instead of building them again. A spare belongs to no pool and is handed out, at most once, by
/// <see cref="Take"/>; a pool that takes one treats it as an instance it just made.
/// </summary>
internal static class SpareInstances
{
    private sealed class Spares
    {
        public readonly Dictionary<Template, Queue<SceneObject>> ByTemplate = new(ReferenceEqualityComparer.Instance);
        public readonly HashSet<SceneObject> All = new(ReferenceEqualityComparer.Instance);

        /// <summary>The scene the spares live in; they go with it, so another scene's spares are forgotten.</summary>
        public Engine.Scenes.Scene? Scene;

        public void Forget()
        {
            ByTemplate.Clear();
            All.Clear();
            Scene = null;
        }
    }

    private static readonly ConditionalWeakTable<World, Spares> byWorld = new();
    private static readonly List<Transform> detached = new();

    /// <summary>How many spares the world holds (destroyed ones not yet noticed included).</summary>
    public static int Count(World world) => byWorld.TryGetValue(world, out var spares) ? spares.All.Count : 0;

    /// <summary>Keeps a switched-off instance of <paramref name="template"/> for a later pool of that template.</summary>
    public static void Keep(Template template, SceneObject instance)
    {
        if (instance.IsDestroyed) return;
        var spares = byWorld.GetOrCreateValue(instance.World);
        if (spares.Scene != instance.Scene)
        {
            spares.Forget();
            spares.Scene = instance.Scene;
        }
        if (!spares.All.Add(instance)) return;
        if (!spares.ByTemplate.TryGetValue(template, out var queue))
        {
            queue = new Queue<SceneObject>();
            spares.ByTemplate.Add(template, queue);
        }
        queue.Enqueue(instance);
    }

    /// <summary>
    /// The oldest spare of <paramref name="template"/> that still exists in the scene new objects go to, moved under
    /// <paramref name="parent"/> (switched off); none when there is none. Spares of other templates that hang under it
    /// (a gun left on a soldier) are moved out first, so nothing of the last level comes along.
    /// </summary>
    public static SceneObject? Take(World world, Template template, Transform? parent)
    {
        if (!byWorld.TryGetValue(world, out var spares)) return null;
        if (spares.Scene != world.Scenes.SceneForNewObjects)
        {
            spares.Forget();
            return null;
        }
        if (!spares.ByTemplate.TryGetValue(template, out var queue)) return null;
        while (queue.Count > 0)
        {
            var instance = queue.Dequeue();
            spares.All.Remove(instance);
            if (instance.IsDestroyed || instance.DestroyQueued) continue;
            instance.SetActive(false);
            DetachSpares(spares, instance.Transform);
            instance.Transform.SetParent(parent, false);
            return instance;
        }
        return null;
    }

    /// <summary>Drops every spare of every world (a restart after sign-out; the scene that held them goes with it).</summary>
    public static void Forget() => byWorld.Clear();

    private static void DetachSpares(Spares spares, Transform root)
    {
        detached.Clear();
        Collect(spares, root);
        for (var i = 0; i < detached.Count; i++) detached[i].SetParent(null, false);
        detached.Clear();
    }

    private static void Collect(Spares spares, Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (spares.All.Contains(child.SceneObject)) detached.Add(child);
            else Collect(spares, child);
        }
    }
}
