/*
 * Maps the hash of a kind's name to its case and lends labels from that case's pool. Init fills
 * the table from floatingTextCases and makes this controller the one the static spawn methods use.
 * The spawn overloads all end in the one that takes a hash and the full set of parameters, and
 * they return null when there is no controller, entry or pooled object. Unload releases the pools
 * and empties the table, so Init must run again before more labels can be spawned.
 */
using System.Numerics;
using Engine;

namespace Corvel;

/// <summary>The registry of floating-text kinds, one pool per kind; spawns a label at a world position.</summary>
public sealed class FloatingTextController : Component
{
    public const string EMPTY_NAME_MESSAGE = "[Floating Text]: Floating Text initialization failed. A unique name (ID) must be provided. Please ensure the 'name' field is not empty before proceeding.";

    private static FloatingTextController? floatingTextController;

    public FloatingTextCase[] floatingTextCases = [];

    private readonly Dictionary<int, FloatingTextCase> floatingTextLink = new();

    public static FloatingTextController? Instance => floatingTextController;

    protected override void OnCreated() => Init();

    public void Init()
    {
        floatingTextController = this;
        floatingTextLink.Clear();
        for (var i = 0; i < floatingTextCases.Length; i++)
        {
            var textCase = floatingTextCases[i];
            // A case without a name or template is logged and skipped, and the remaining ones are
            // still set up.
            if (string.IsNullOrEmpty(textCase.name))
            {
                World.Log.Error(EMPTY_NAME_MESSAGE);
                continue;
            }
            if (textCase.floatingTextBehavior is null)
            {
                World.Log.Error($"Floating Text ({textCase.name}) initialization failed. No Floating Text Behavior linked. Please assign a valid Floating Text Behavior before proceeding.");
                continue;
            }
            textCase.Init(World);
            // With a repeated name the later case wins: its Init destroys the pool of that name,
            // and this assignment replaces the entry.
            floatingTextLink[SaveNameHash.Hash(textCase.name)] = textCase;
        }
    }

    /// <summary>
    /// Hashes the name on each call; a frequent caller can keep the hash and use the int overload.
    /// </summary>
    public static FloatingTextBaseBehavior? SpawnFloatingText(string name, string text, Vector3 position) =>
        SpawnFloatingText(SaveNameHash.Hash(name), text, position, Quaternion.Identity, 1f, Color.White);

    public static FloatingTextBaseBehavior? SpawnFloatingText(string name, string text, Vector3 position, Quaternion rotation, float scaleMultiplier, Color color) =>
        SpawnFloatingText(SaveNameHash.Hash(name), text, position, rotation, scaleMultiplier, color);

    public static FloatingTextBaseBehavior? SpawnFloatingText(int hash, string text, Vector3 position) =>
        SpawnFloatingText(hash, text, position, Quaternion.Identity, 1f, Color.White);

    public static FloatingTextBaseBehavior? SpawnFloatingText(int hash, string text, Vector3 position, Quaternion rotation, float scaleMultiplier, Color color)
    {
        var controller = floatingTextController;
        if (controller is null || !controller.floatingTextLink.TryGetValue(hash, out var textCase)) return null;
        var instance = textCase.floatingTextPool?.GetPooledObject();
        if (instance is null) return null;
        // The position must be set before Activate, because FloatingTextBehavior takes the start
        // of its rise from it.
        instance.Transform.SetPositionAndRotation(position, rotation);
        instance.SetActive(true);
        var behavior = instance.GetComponent<FloatingTextBaseBehavior>();
        // The base kind raises completion inside this call, so a handler added to the returned
        // label misses that showing.
        behavior?.Activate(text, scaleMultiplier, color);
        return behavior;
    }

    public void Unload()
    {
        foreach (var textCase in floatingTextLink.Values) textCase.Release();
        floatingTextLink.Clear();
    }

    protected override void OnDestroyed()
    {
        Unload();
        // A newer controller may have taken over the static reference, and that one must stay.
        if (floatingTextController == this) floatingTextController = null;
    }

    public static void UnloadStatic() => floatingTextController = null;
}
