using System.Globalization;
using Engine;
using Engine.Diagnostics;

namespace Corvel;

/// <summary>The registry of every pool, by the hash of its name.</summary>
public static class PoolManager
{
    public const string OBJECT_FORMAT = "{0} e{1}";

    private static readonly System.Text.CompositeFormat ObjectFormat = System.Text.CompositeFormat.Parse(OBJECT_FORMAT);
    private static readonly List<IPool> poolsList = new();
    private static readonly Dictionary<int, IPool> poolsDictionary = new();

    /// <summary>Parent of the instances of pools without a container when everything is taken back.</summary>
    public static Transform? DefaultContainer { get; set; }

    /// <summary>Where registry messages go; set by the first pool that registers when left empty.</summary>
    public static Log? Log { get; set; }

    public static IReadOnlyList<IPool> Pools => poolsList;

    public static void AddPool(IPool? pool)
    {
        if (pool is null)
        {
            LogError("[Pool]: Attempted to add a null pool reference. Please ensure a valid IPool instance is provided.");
            return;
        }
        var hash = SaveNameHash.Hash(pool.Name);
        if (poolsDictionary.ContainsKey(hash))
        {
            LogError("[Pool] Adding a new pool failed. Name \"" + pool.Name + "\" already exists.");
            return;
        }
        poolsDictionary.Add(hash, pool);
        poolsList.Add(pool);
    }

    public static bool HasPool(string name) => poolsDictionary.ContainsKey(SaveNameHash.Hash(name));

    public static bool PoolExists(string name) => HasPool(name);

    public static IPool? GetPoolByName(string name)
    {
        if (poolsDictionary.TryGetValue(SaveNameHash.Hash(name), out var pool)) return pool;
        LogError("[Pool] Not found pool with name: '" + name + "'");
        return null;
    }

    public static void DestroyPool(IPool? pool)
    {
        if (pool is null)
        {
            LogError("[Pool]: Attempted to destroy a null pool reference. Please ensure a valid IPool instance is provided.");
            return;
        }
        pool.Clear();
        Unregister(pool);
    }

    /// <summary>
    /// Takes a pool out of the registry like <see cref="DestroyPool"/>, keeping its instances switched off for the next
    /// pool of the same template (a pool that cannot keep them destroys them).
    /// </summary>
    public static void RetirePool(IPool? pool)
    {
        if (pool is not IRetiringPool retiring)
        {
            DestroyPool(pool);
            return;
        }
        retiring.Retire();
        Unregister(pool);
    }

    private static void Unregister(IPool pool)
    {
        var hash = SaveNameHash.Hash(pool.Name);
        if (poolsDictionary.TryGetValue(hash, out var registered) && ReferenceEquals(registered, pool)) poolsDictionary.Remove(hash);
        poolsList.Remove(pool);
    }

    /// <summary>Takes every instance of every pool back, under its container.</summary>
    public static void ReturnToPool()
    {
        for (var i = 0; i < poolsList.Count; i++) poolsList[i].ReturnToPoolEverything(true);
    }

    public static string FormatName(string name, int index) =>
        string.Format(CultureInfo.InvariantCulture, ObjectFormat, name, index);

    // Every level builds its pools again under the same names; their objects' names are made once.
    private static readonly Dictionary<string, List<string>> objectNames = new(StringComparer.Ordinal);

    /// <summary>The name of the object at <paramref name="index"/> of the pool <paramref name="name"/>, as <see cref="FormatName"/> gives it, made once.</summary>
    public static string ObjectName(string name, int index)
    {
        if (!objectNames.TryGetValue(name, out var names))
        {
            names = new List<string>();
            objectNames.Add(name, names);
        }
        while (names.Count <= index) names.Add(FormatName(name, names.Count));
        return names[index];
    }

    /// <summary>Forgets every pool and destroys the default container, for a restart after sign-out.</summary>
    public static void ResetForColdStart()
    {
        if (DefaultContainer is { } container && !container.SceneObject.IsDestroyed) container.SceneObject.Destroy();
        DefaultContainer = null;
        poolsList.Clear();
        poolsDictionary.Clear();
        objectNames.Clear();
        SpareInstances.Forget();
        Log = null;
    }

    public static void UnloadStatic()
    {
        poolsList.Clear();
        poolsDictionary.Clear();
        objectNames.Clear();
        SpareInstances.Forget();
    }

    internal static void LogError(string message)
    {
        var log = Log ?? Initializer.HostObject?.World.Log;
        if (log is not null) log.Write(LogLevel.Error, message);
        else Console.Error.WriteLine(message);
    }
}
