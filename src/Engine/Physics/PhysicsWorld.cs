using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Physics;

/// <summary>
/// Trigger contacts between the live colliders. Once per physics step a sweep along Z (the road) finds overlapping
/// pairs whose layers collide; new pairs get enter on both sides, vanished pairs get exit.
/// </summary>
/// <remarks>
/// The cost of a step grows about linearly with the colliders: the sweep order is kept from step to step (so sorting
/// it is nearly free), each collider is tested only against the colliders still open on the layers it meets, and
/// every collider keeps its own list of contacts, so finding, adding or ending a contact never walks all of them.
/// </remarks>
public sealed class PhysicsWorld
{
    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> sweepOrder = new();
    private readonly List<Collider>[] open = new List<Collider>[32];
    private readonly List<ContactPair> found = new();
    private readonly List<ContactPair> changes = new();
    private readonly Stack<List<ITriggerReceiver>> receiverLists = new();
    private readonly uint[] layerMask = new uint[32];
    private ContactNode[] nodes = [];
    private int freeNode = -1;
    private int usedNodes;
    private int contactCount;
    private int stepStamp;
    private int nextId = 1;

    /// <summary>Colliders the working sets are made for up front; past it they grow as colliders join.</summary>
    public const int InitialColliderCapacity = 2048;

    /// <summary>
    /// Trigger callbacks nested this deep (a callback that switches off an object whose exits then run inside it, and
    /// so on) find a receiver list made up front.
    /// </summary>
    public const int ReceiverListsMadeUpFront = 8;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        colliders.Capacity = InitialColliderCapacity;
        for (var i = 0; i < 32; i++)
        {
            layerMask[i] = uint.MaxValue;
            open[i] = new List<Collider>();
        }
        ReserveWorkingSets();
        for (var i = 0; i < ReceiverListsMadeUpFront; i++) receiverLists.Push(new List<ITriggerReceiver>(4));
    }

    public int ColliderCount => colliders.Count;

    public int ContactCount => contactCount;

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

    /// <summary>Adds every pair of colliders touching now to <paramref name="results"/> (after clearing it).</summary>
    public void GetContacts(List<(Collider A, Collider B)> results)
    {
        results.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            for (var n = c.FirstContact; n >= 0; n = nodes[n].Next)
            {
                var other = nodes[n].Other;
                if (c.ContactId < other.ContactId) results.Add((c, other));
            }
        }
    }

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
        if (c.ContactId == 0) c.ContactId = nextId++;
        if (!c.InSweepOrder)
        {
            c.InSweepOrder = true;
            c.CachedBounds = c.WorldBounds;
            sweepOrder.Add(c);
        }
        // The step's working sets grow with the colliders, here, rather than in the middle of a step.
        if (sweepOrder.Capacity < colliders.Capacity || sweepOrder.Count == sweepOrder.Capacity) ReserveWorkingSets();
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

    internal void Forget(Collider c) => Remove(c);

    private void ReserveWorkingSets()
    {
        var capacity = Math.Max(colliders.Capacity, 2 * sweepOrder.Count);
        sweepOrder.Capacity = Math.Max(sweepOrder.Capacity, capacity);
        for (var i = 0; i < 32; i++) open[i].Capacity = Math.Max(open[i].Capacity, capacity);
        found.Capacity = Math.Max(found.Capacity, 2 * capacity);
        changes.Capacity = Math.Max(changes.Capacity, 2 * capacity);
        if (nodes.Length < 4 * capacity) GrowNodes(4 * capacity);
    }

    /// <summary>Finds this step's contacts and sends enter and exit callbacks.</summary>
    internal void Step()
    {
        SortSweepOrder();
        FindOverlaps();

        // Mark the contacts that still overlap; the rest end.
        var stamp = ++stepStamp;
        var pairs = CollectionsMarshal.AsSpan(found);
        for (var i = 0; i < pairs.Length; i++)
        {
            var n = Find(pairs[i].A, pairs[i].B);
            if (n < 0) continue;
            nodes[n].Stamp = stamp;
            nodes[nodes[n].Twin].Stamp = stamp;
        }
        changes.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            for (var n = c.FirstContact; n >= 0; n = nodes[n].Next)
            {
                var other = nodes[n].Other;
                if (nodes[n].Stamp != stamp && c.ContactId < other.ContactId) changes.Add(new ContactPair(c, other));
            }
        }

        // Exits first, then enters, each in the order of the pairs' ids, so callbacks may change the scene safely.
        CollectionsMarshal.AsSpan(changes).Sort(ContactPair.ByIds);
        for (var i = 0; i < changes.Count; i++)
        {
            var pair = changes[i];
            var n = Find(pair.A, pair.B);
            if (n < 0) continue;
            Unlink(n);
            SendExit(pair.A, pair.B);
        }
        changes.Clear();
        for (var i = 0; i < found.Count; i++)
        {
            if (Find(found[i].A, found[i].B) < 0) changes.Add(found[i]);
        }
        CollectionsMarshal.AsSpan(changes).Sort(ContactPair.ByIds);
        for (var i = 0; i < changes.Count; i++)
        {
            var pair = changes[i];
            if (pair.A.PhysicsIndex < 0 || pair.B.PhysicsIndex < 0 || Find(pair.A, pair.B) >= 0) continue;
            Link(pair.A, pair.B, stamp);
            SendEnter(pair.A, pair.B);
        }
        changes.Clear();
        found.Clear();
    }

    // The order by the low end of each collider's box along Z, carried over from the last step: colliders move
    // little between steps, so an insertion sort does about one pass. Colliders that left are dropped here.
    private void SortSweepOrder()
    {
        var kept = 0;
        var order = CollectionsMarshal.AsSpan(sweepOrder);
        for (var i = 0; i < order.Length; i++)
        {
            var c = order[i];
            if (c.PhysicsIndex < 0)
            {
                c.InSweepOrder = false;
                continue;
            }
            c.RefreshBounds();
            var z = c.CachedBounds.Min.Z;
            var j = kept - 1;
            while (j >= 0 && order[j].CachedBounds.Min.Z > z)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = c;
            kept++;
        }
        order[kept..].Clear();
        CollectionsMarshal.SetCount(sweepOrder, kept);
    }

    // Walks the colliders by the low end of their boxes and keeps, per layer, those whose box is still open along Z;
    // each collider is tested against the open ones of the layers its own layer meets.
    private void FindOverlaps()
    {
        found.Clear();
        for (var l = 0; l < 32; l++) open[l].Clear();
        var openLayers = 0u;
        var order = CollectionsMarshal.AsSpan(sweepOrder);
        for (var i = 0; i < order.Length; i++)
        {
            var a = order[i];
            var layer = a.SceneObject.Layer & 31;
            var minZ = a.CachedBounds.Min.Z;
            var layers = layerMask[layer] & openLayers;
            while (layers != 0)
            {
                var l = BitOperations.TrailingZeroCount(layers);
                layers &= layers - 1;
                var list = open[l];
                for (var k = list.Count - 1; k >= 0; k--)
                {
                    var b = list[k];
                    if (b.CachedBounds.Max.Z < minZ)
                    {
                        // Closed for good: every later collider starts further along.
                        list[k] = list[^1];
                        list.RemoveAt(list.Count - 1);
                        continue;
                    }
                    if (a.SceneObject == b.SceneObject) continue;
                    if (!a.CachedBounds.Intersects(b.CachedBounds) || !a.Overlaps(b)) continue;
                    found.Add(new ContactPair(a, b));
                }
                if (list.Count == 0) openLayers &= ~(1u << l);
            }
            open[layer].Add(a);
            openLayers |= 1u << layer;
        }
    }

    // The collider has left, so no contact of its own is made until this returns (contacts are made only by Step):
    // its list only shrinks, callbacks ending some of them too, and each pass ends the first one left.
    private void EndContactsOf(Collider c)
    {
        while (c.FirstContact >= 0)
        {
            var n = c.FirstContact;
            var other = nodes[n].Other;
            Unlink(n);
            if (c.ContactId < other.ContactId) SendExit(c, other);
            else SendExit(other, c);
        }
    }

    // The node of a's list that holds b, or -1; it walks the shorter of the two lists.
    private int Find(Collider a, Collider b)
    {
        if (a.TouchingCount > b.TouchingCount)
        {
            var n = Find(b, a);
            return n < 0 ? -1 : nodes[n].Twin;
        }
        for (var n = a.FirstContact; n >= 0; n = nodes[n].Next)
        {
            if (nodes[n].Other == b) return n;
        }
        return -1;
    }

    private void Link(Collider a, Collider b, int stamp)
    {
        var na = NewNode(a, b, stamp);
        var nb = NewNode(b, a, stamp);
        nodes[na].Twin = nb;
        nodes[nb].Twin = na;
        contactCount++;
    }

    private int NewNode(Collider owner, Collider other, int stamp)
    {
        if (freeNode < 0 && usedNodes == nodes.Length) GrowNodes(2 * nodes.Length);
        int n;
        if (freeNode >= 0)
        {
            n = freeNode;
            freeNode = nodes[n].Next;
        }
        else
        {
            n = usedNodes++;
        }
        nodes[n] = new ContactNode { Other = other, Owner = owner, Stamp = stamp, Next = -1, Previous = owner.LastContact };
        if (owner.LastContact >= 0) nodes[owner.LastContact].Next = n;
        else owner.FirstContact = n;
        owner.LastContact = n;
        owner.TouchingCount++;
        return n;
    }

    // Ends one contact: both of its nodes leave their lists.
    private void Unlink(int n)
    {
        var twin = nodes[n].Twin;
        Release(n);
        Release(twin);
        contactCount--;
    }

    private void Release(int n)
    {
        ref var node = ref nodes[n];
        var owner = node.Owner;
        if (node.Previous >= 0) nodes[node.Previous].Next = node.Next;
        else owner.FirstContact = node.Next;
        if (node.Next >= 0) nodes[node.Next].Previous = node.Previous;
        else owner.LastContact = node.Previous;
        owner.TouchingCount--;
        node = new ContactNode { Next = freeNode };
        freeNode = n;
    }

    private void GrowNodes(int length)
    {
        var grown = new ContactNode[Math.Max(length, 64)];
        nodes.AsSpan().CopyTo(grown);
        nodes = grown;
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

    /// <summary>One contact as seen from one side, in a doubly linked list per collider.</summary>
    private struct ContactNode
    {
        public Collider Owner;
        public Collider Other;
        public int Next;
        public int Previous;
        public int Twin;
        public int Stamp;
    }

    /// <summary>Two colliders, the one that joined first (the lower id) as <see cref="A"/>; ordered by their ids.</summary>
    private readonly struct ContactPair : IComparable<ContactPair>
    {
        public ContactPair(Collider a, Collider b)
        {
            if (a.ContactId < b.ContactId)
            {
                A = a;
                B = b;
            }
            else
            {
                A = b;
                B = a;
            }
        }

        public Collider A { get; }

        public Collider B { get; }

        private long Key => ((long)A.ContactId << 32) | (uint)B.ContactId;

        public int CompareTo(ContactPair other) => Key.CompareTo(other.Key);

        /// <summary>
        /// The order of the pairs' ids, made once: a sort without a comparison makes one per call where the runtime's
        /// default comparer is not specialised (a build compiled ahead of time).
        /// </summary>
        public static readonly Comparison<ContactPair> ByIds = static (a, b) => a.CompareTo(b);
    }
}
