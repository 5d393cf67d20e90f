using Engine.Storage;

namespace Corvel;

/// <summary>
/// The one thread that writes threaded saves, alive from the first of them to the end of the process. A save hands
/// it a copy of its capture. A copy still waiting for the same file when a newer one comes is replaced by it: the
/// newer capture holds all the older one did. The thread is a foreground thread while it has work, so the process
/// does not end before a write is on disk, and a background thread while it waits.
/// </summary>
internal sealed class SaveWriterThread
{
    private readonly object gate = new();
    private readonly List<Write> queue = new(4);
    // Copies whose writes are over, for the next captures to be copied into.
    private readonly Stack<GlobalSave> spares = new(4);
    private Thread? thread;
    private bool writing;
    private Write current;
    private long lastTicket;

    /// <summary>A copy that is no longer written or waiting, or null.</summary>
    public GlobalSave? TakeSpare()
    {
        lock (gate) return spares.Count > 0 ? spares.Pop() : null;
    }

    /// <summary>
    /// Hands a copy over; answers the write's ticket, written once <see cref="IsWritten"/> says so. The thread writes
    /// <paramref name="preferences"/> (when they changed) right before the file.
    /// </summary>
    public long Enqueue(BaseSaveWrapper wrapper, GlobalSave snapshot, string fileName, PreferenceStore? preferences = null)
    {
        lock (gate)
        {
            var ticket = ++lastTicket;
            var i = 0;
            while (i < queue.Count && (queue[i].Wrapper != wrapper || queue[i].FileName != fileName)) i++;
            var firstTicket = ticket;
            if (i < queue.Count)
            {
                // The newer copy is written for the older one as well, in the newer one's place in the order.
                spares.Push(queue[i].Snapshot);
                firstTicket = queue[i].FirstTicket;
                queue.RemoveAt(i);
            }
            queue.Add(new Write(wrapper, snapshot, fileName, preferences, firstTicket, ticket));

            if (thread is null)
            {
                thread = new Thread(Run) { Name = "Save writer" };
                thread.Start();
            }
            thread.IsBackground = false;
            // All: a caller of WaitForWrites may be waiting on the same gate.
            Monitor.PulseAll(gate);
            return ticket;
        }
    }

    /// <summary>Whether the write of <paramref name="ticket"/> is over (on disk, or failed and reported).</summary>
    public bool IsWritten(long ticket)
    {
        lock (gate) return IsWrittenLocked(ticket);
    }

    /// <summary>Waits until the write of <paramref name="ticket"/> is over; false when <paramref name="timeout"/> ran out first.</summary>
    public bool WaitForWrite(long ticket, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (!IsWrittenLocked(ticket))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return false;
            }
            return true;
        }
    }

    private bool IsWrittenLocked(long ticket)
    {
        if (writing && current.Covers(ticket)) return false;
        for (var i = 0; i < queue.Count; i++) if (queue[i].Covers(ticket)) return false;
        return ticket <= lastTicket;
    }

    /// <summary>Waits until every write handed over so far is done; false when <paramref name="timeout"/> ran out first.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (writing || queue.Count > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return false;
            }
            return true;
        }
    }

    /// <summary>Forgets the spare copies (the thread itself stays).</summary>
    public void ClearSpares()
    {
        lock (gate) spares.Clear();
    }

    private void Run()
    {
        while (true)
        {
            Write next;
            lock (gate)
            {
                while (queue.Count == 0)
                {
                    Thread.CurrentThread.IsBackground = true;
                    Monitor.Wait(gate);
                }
                next = queue[0];
                queue.RemoveAt(0);
                current = next;
                writing = true;
            }
            try
            {
                next.Preferences?.Save();
                next.Wrapper.Save(next.Snapshot, next.FileName);
            }
            catch (Exception e)
            {
                SaveController.LogError("[Save Controller]: The save file could not be written: " + e.Message);
            }
            lock (gate)
            {
                spares.Push(next.Snapshot);
                current = default;
                writing = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>A copy to write, standing for the tickets from <paramref name="FirstTicket"/> to <paramref name="LastTicket"/>.</summary>
    private readonly record struct Write(BaseSaveWrapper Wrapper, GlobalSave Snapshot, string FileName, PreferenceStore? Preferences, long FirstTicket, long LastTicket)
    {
        public bool Covers(long ticket) => ticket >= FirstTicket && ticket <= LastTicket;
    }
}
