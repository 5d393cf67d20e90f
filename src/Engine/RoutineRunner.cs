namespace Engine;

/// <summary>Runs routines once per frame after the per-frame updates. A new routine runs its first step at once.</summary>
public sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Routine> routines = new();
    private readonly List<Routine> added = new();

    internal RoutineRunner(World world) => this.world = world;

    public int Count => routines.Count + added.Count;

    /// <summary>
    /// Makes room for <paramref name="more"/> routines besides those running now, all of them started in one frame if
    /// need be, so that starting as many in play (a level's enemies opening fire) makes no list grow.
    /// </summary>
    public void Reserve(int more)
    {
        if (more <= 0) return;
        routines.EnsureCapacity(routines.Count + added.Count + more);
        added.EnsureCapacity(added.Count + more);
    }

    /// <summary>Starts a routine owned by a component; it stops when the component's object goes inactive.</summary>
    public Routine Start(Component owner, IEnumerator<object?> body) =>
        Begin(owner, new Routine(owner, owner.SceneObject, body) { StartFrame = world.Time.FrameCount });

    /// <summary>
    /// Starts <paramref name="body"/> as <see cref="Start"/> does, in <paramref name="previous"/> when that routine of
    /// <paramref name="owner"/> has stopped and been let go by the runner (else in a new one), so that a routine started
    /// over and over allocates nothing. Only for a routine that no other routine waits on.
    /// </summary>
    public Routine Restart(Component owner, Routine? previous, IEnumerator<object?> body)
    {
        if (previous is null || previous.IsRunning || previous.Queued || previous.Owner != owner) return Start(owner, body);
        previous.Body = body;
        previous.Nested?.Clear();
        previous.Waiting = null;
        previous.WaitingFor = null;
        previous.StartFrame = world.Time.FrameCount;
        previous.IsRunning = true;
        return Begin(owner, previous);
    }

    /// <summary>A stopped routine of <paramref name="owner"/> made ahead (with a pooled object) for <see cref="Restart"/> to run in later.</summary>
    public Routine Prepare(Component owner, IEnumerator<object?> body) =>
        new(owner, owner.SceneObject, body) { IsRunning = false };

    private Routine Begin(Component owner, Routine routine)
    {
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            world.Log.Error($"Routine couldn't be started because the object '{owner.Name}' is inactive!");
            routine.IsRunning = false;
            return routine;
        }
        Step(routine);
        if (routine.IsRunning)
        {
            added.Add(routine);
            routine.Queued = true;
        }
        return routine;
    }

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < routines.Count; i++) if (routines[i].Owner == owner) routines[i].IsRunning = false;
        for (var i = 0; i < added.Count; i++) if (added[i].Owner == owner) added[i].IsRunning = false;
    }

    internal void StopAllOn(SceneObject host)
    {
        if (routines.Count == 0 && added.Count == 0) return;
        for (var i = 0; i < routines.Count; i++) if (routines[i].Host == host) routines[i].IsRunning = false;
        for (var i = 0; i < added.Count; i++) if (added[i].Host == host) added[i].IsRunning = false;
    }

    internal void Clear()
    {
        for (var i = 0; i < routines.Count; i++) routines[i].Queued = false;
        for (var i = 0; i < added.Count; i++) added[i].Queued = false;
        routines.Clear();
        added.Clear();
    }

    /// <summary>Resumes the routines that were running before this frame; ones started this frame wait for the next.</summary>
    internal void Tick()
    {
        var frame = world.Time.FrameCount;
        MergeAdded(before: frame);
        var write = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsRunning && IsReady(r)) Step(r);
            if (r.IsRunning) routines[write++] = r;
            else r.Queued = false;
        }
        if (write < routines.Count) routines.RemoveRange(write, routines.Count - write);
        MergeAdded(before: long.MaxValue);
    }

    private void MergeAdded(long before)
    {
        if (added.Count == 0) return;
        var keep = 0;
        for (var i = 0; i < added.Count; i++)
        {
            var r = added[i];
            if (!r.IsRunning)
            {
                r.Queued = false;
                continue;
            }
            if (r.StartFrame < before) routines.Add(r);
            else added[keep++] = r;
        }
        added.RemoveRange(keep, added.Count - keep);
    }

    private bool IsReady(Routine r)
    {
        if (r.WaitingFor is { } other)
        {
            if (other.IsRunning) return false;
            r.WaitingFor = null;
        }
        if (r.Waiting is { } wait)
        {
            bool over;
            try { over = wait.IsOver(world.Time); }
            catch (Exception e) { world.Log.Exception(e); r.IsRunning = false; return false; }
            if (!over) return false;
            r.Waiting = null;
        }
        return true;
    }

    private void Step(Routine r)
    {
        while (r.IsRunning)
        {
            var current = r.Nested is { Count: > 0 } ? r.Nested.Peek() : r.Body;
            bool moved;
            var sources = world.AllocationSources;
            var start = sources?.Begin() ?? 0;
            try { moved = current.MoveNext(); }
            catch (Exception e)
            {
                world.Log.Exception(e);
                r.IsRunning = false;
                return;
            }
            finally
            {
                sources?.End(current.GetType(), "routine", start);
            }
            if (!moved)
            {
                if (current == r.Body) { r.IsRunning = false; return; }
                r.Nested!.Pop();
                continue;
            }
            switch (current.Current)
            {
                case null:
                    return;
                case Wait wait:
                    wait.Begin(world.Time);
                    r.Waiting = wait;
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.WaitingFor = other;
                    return;
                case IEnumerator<object?> nested:
                    (r.Nested ??= new Stack<IEnumerator<object?>>()).Push(nested);
                    continue;
                default:
                    return;
            }
        }
    }
}
