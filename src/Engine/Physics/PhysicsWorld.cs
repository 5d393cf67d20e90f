using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Trigger contacts between the live colliders. Once per physics step: a sweep along Z (the road) finds
/// overlapping pairs whose layers collide; new pairs get enter on both sides, vanished pairs get exit.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> sorted = new();
    private readonly HashSet<long> contacts = new();
    private readonly HashSet<long> current = new();
    private readonly List<long> scratch = new();
    private readonly Stack<List<long>> keyLists = new();
    private readonly Stack<List<ITriggerReceiver>> receiverLists = new();
    private readonly Dictionary<int, Collider> byId = new();
    private readonly Dictionary<Collider, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Comparison<Collider> byMinZ = static (a, b) => a.CachedBounds.Min.Z.CompareTo(b.CachedBounds.Min.Z);
    private readonly uint[] layerMask = new uint[32];
    private int nextId = 1;

    /// <summary>Colliders the working sets are made for up front; past it they grow as colliders join.</summary>
    public const int InitialColliderCapacity = 2048;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        colliders.Capacity = InitialColliderCapacity;
        ReserveWorkingSets();
        for (var i = 0; i < 32; i++) layerMask[i] = uint.MaxValue;
    }

    public int ColliderCount => colliders.Count;

    public int ContactCount => contacts.Count;

    /// <summary>Whether colliders on these two layers touch each other (all pairs do by default).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if (collide)
        {
            layerMask[a] |= 1u << b;
            layerMask[b] |= 1u << a;
        }
        else
        {
            layerMask[a] &= ~(1u << b);
            layerMask[b] &= ~(1u << a);
        }
    }

    public bool LayersCollide(int a, int b) => (layerMask[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The live colliders whose volume contains or touches the sphere, filtered by a layer mask.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, uint mask = uint.MaxValue)
    {
        results.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((mask & (1u << c.SceneObject.Layer)) == 0) continue;
            var b = c.WorldBounds;
            if (c is SphereCollider s)
            {
                var r = s.WorldRadius + radius;
                if (Vector3.DistanceSquared(s.WorldCenter, center) <= r * r) results.Add(c);
            }
            else if (Vector3.DistanceSquared(b.ClosestPoint(center), center) <= radius * radius)
            {
                results.Add(c);
            }
        }
        return results.Count;
    }

    internal void Add(Collider c)
    {
        if (c.PhysicsIndex >= 0) return;
        c.PhysicsIndex = colliders.Count;
        colliders.Add(c);
        // The step's working sets grow with the colliders, here, rather than in the middle of a step.
        if (sorted.Capacity < colliders.Capacity) ReserveWorkingSets();
        if (!ids.ContainsKey(c))
        {
            var id = nextId++;
            ids[c] = id;
            byId[id] = c;
        }
    }

    internal void Remove(Collider c)
    {
        if (c.PhysicsIndex < 0) return;
        var last = colliders[^1];
        colliders[c.PhysicsIndex] = last;
        last.PhysicsIndex = c.PhysicsIndex;
        colliders.RemoveAt(colliders.Count - 1);
        c.PhysicsIndex = -1;
        EndContactsOf(c);
    }

    private void ReserveWorkingSets()
    {
        var capacity = colliders.Capacity;
        sorted.Capacity = capacity;
        contacts.EnsureCapacity(2 * capacity);
        current.EnsureCapacity(2 * capacity);
        scratch.Capacity = Math.Max(scratch.Capacity, 2 * capacity);
    }

    internal void Forget(Collider c)
    {
        Remove(c);
        if (ids.Remove(c, out var id)) byId.Remove(id);
    }

    /// <summary>Finds this step's contacts and sends enter and exit callbacks.</summary>
    internal void Step()
    {
        sorted.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.CachedBounds = c.WorldBounds;
            sorted.Add(c);
        }
        sorted.Sort(byMinZ);
        current.Clear();
        for (var i = 0; i < sorted.Count; i++)
        {
            var a = sorted[i];
            var maxZ = a.CachedBounds.Max.Z;
            for (var j = i + 1; j < sorted.Count; j++)
            {
                var b = sorted[j];
                if (b.CachedBounds.Min.Z > maxZ) break;
                if (a.SceneObject == b.SceneObject) continue;
                if (!LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) continue;
                if (!a.CachedBounds.Intersects(b.CachedBounds) || !a.Overlaps(b)) continue;
                current.Add(Key(ids[a], ids[b]));
            }
        }

        // Exits first, then enters, each in a stable order, so callbacks may change the scene safely.
        var scratch = this.scratch;
        scratch.Clear();
        foreach (var key in contacts) if (!current.Contains(key)) scratch.Add(key);
        for (var i = 0; i < scratch.Count; i++)
        {
            if (!contacts.Remove(scratch[i])) continue;
            Split(scratch[i], out var a, out var b);
            if (a is not null && b is not null) SendExit(a, b);
        }
        scratch.Clear();
        foreach (var key in current) if (!contacts.Contains(key)) scratch.Add(key);
        scratch.Sort();
        for (var i = 0; i < scratch.Count; i++)
        {
            Split(scratch[i], out var a, out var b);
            if (a is null || b is null || a.PhysicsIndex < 0 || b.PhysicsIndex < 0) continue;
            contacts.Add(scratch[i]);
            SendEnter(a, b);
        }
    }

    private void EndContactsOf(Collider c)
    {
        if (!ids.TryGetValue(c, out var id) || contacts.Count == 0) return;
        // May run inside a trigger callback of Step, so it works on a list of its own.
        var ended = keyLists.Count > 0 ? keyLists.Pop() : new List<long>();
        foreach (var key in contacts)
        {
            if ((int)(key >> 32) == id || (int)key == id) ended.Add(key);
        }
        for (var i = 0; i < ended.Count; i++)
        {
            if (!contacts.Remove(ended[i])) continue;
            Split(ended[i], out var a, out var b);
            if (a is not null && b is not null) SendExit(a, b);
        }
        ended.Clear();
        keyLists.Push(ended);
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void Split(long key, out Collider? a, out Collider? b)
    {
        byId.TryGetValue((int)(key >> 32), out a);
        byId.TryGetValue((int)key, out b);
    }

    private void SendEnter(Collider a, Collider b)
    {
        Notify(a, b, enter: true);
        Notify(b, a, enter: true);
    }

    private void SendExit(Collider a, Collider b)
    {
        Notify(a, b, enter: false);
        Notify(b, a, enter: false);
    }

    private void Notify(Collider self, Collider other, bool enter)
    {
        var components = self.SceneObject.Components;
        var receivers = receiverLists.Count > 0 ? receiverLists.Pop() : new List<ITriggerReceiver>();
        for (var i = 0; i < components.Count; i++)
        {
            // An exit also reaches the receivers of an object that is being deactivated or destroyed.
            if (components[i] is ITriggerReceiver r && (components[i].IsActiveAndEnabled || (!enter && !components[i].IsDestroyed))) receivers.Add(r);
        }
        var sources = world.AllocationSources;
        for (var i = 0; i < receivers.Count; i++)
        {
            var start = sources?.Begin() ?? 0;
            try
            {
                if (enter) receivers[i].OnTriggerEnter(other);
                else receivers[i].OnTriggerExit(other);
            }
            catch (Exception e)
            {
                world.Log.Exception(e);
            }
            sources?.End(receivers[i].GetType(), enter ? "trigger enter" : "trigger exit", start);
        }
        receivers.Clear();
        receiverLists.Push(receivers);
    }
}
