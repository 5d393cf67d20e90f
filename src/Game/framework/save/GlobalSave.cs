using Brisko.NorvikSdk;

namespace Corvel;

/// <summary>The root record of the save file.</summary>
public class GlobalSave
{
    private static long captureCounter;

    internal SavedDataContainer[]? saveObjects;
    internal List<SavedDataContainer> saveObjectsList = new();
    internal float gameTime;
    internal DateTime lastExitTime;
    internal float lastFlushTime;

    /// <summary>Current clock value as last given to the store, in seconds.</summary>
    public float Time { get; set; }

    /// <summary>Accumulated playing time, including the time since the last capture.</summary>
    public float GameTime => gameTime + (Time - lastFlushTime);

    public DateTime LastExitTime => lastExitTime;

    public IReadOnlyList<SavedDataContainer> SaveObjectsList => saveObjectsList;

    /// <summary>The containers as of the last capture; null when the store was never captured.</summary>
    public IReadOnlyList<SavedDataContainer>? SaveObjects => saveObjects;

    /// <summary>Orders captures, so that a write of an older capture never replaces a newer file.</summary>
    internal long CaptureSequence { get; private set; }

    public void Init(float time)
    {
        saveObjectsList = saveObjects is null ? new List<SavedDataContainer>() : new List<SavedDataContainer>(saveObjects);
        for (var i = 0; i < saveObjectsList.Count; i++) saveObjectsList[i].Restored = false;
        lastFlushTime = time;
        Time = time;
    }

    /// <summary>Captures every live record into its stored text.</summary>
    public void Flush(bool updateLastExitTime)
    {
        var list = saveObjectsList;
        // Records are only ever added, so a capture of as many records as the last one lists the same containers.
        var array = saveObjects is { } last && last.Length == list.Count ? last : new SavedDataContainer[list.Count];
        list.CopyTo(array);
        for (var i = 0; i < array.Length; i++) array[i].Flush();
        saveObjects = array;
        gameTime += Time - lastFlushTime;
        lastFlushTime = Time;
        if (updateLastExitTime) lastExitTime = SaveClock.LocalNow;
        CaptureSequence = Interlocked.Increment(ref captureCounter);
        NorvikSdkCloudBridge.MarkCloudDirtyFromLocalSave();
    }

    internal SavedDataContainer? Find(int hash)
    {
        var list = saveObjectsList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Hash == hash) return list[i];
        }
        return null;
    }

    internal void Add(SavedDataContainer container) => saveObjectsList.Add(container);

    /// <summary>
    /// A detached copy of the last capture for a write on another thread: the main thread may go on adding
    /// records and restoring containers while the copy is written.
    /// </summary>
    internal GlobalSave Snapshot() => Snapshot(null);

    /// <summary>
    /// The same, written into <paramref name="reuse"/> (a copy made earlier whose write has finished) rather than
    /// into new objects, as far as its containers still match.
    /// </summary>
    internal GlobalSave Snapshot(GlobalSave? reuse)
    {
        var source = saveObjects ?? [];
        var target = reuse ?? new GlobalSave();
        var copy = target.saveObjects;
        if (copy is null || copy.Length != source.Length)
        {
            // Records are only ever added, so the copies made earlier still stand at the same places.
            var grown = new SavedDataContainer[source.Length];
            if (copy is not null) Array.Copy(copy, grown, Math.Min(copy.Length, grown.Length));
            copy = grown;
        }
        for (var i = 0; i < source.Length; i++)
        {
            var kept = copy[i];
            if (kept is null || !kept.CopyFrom(source[i])) copy[i] = source[i].Snapshot();
        }
        target.saveObjects = copy;
        target.saveObjectsList.Clear();
        target.saveObjectsList.AddRange(copy);
        target.gameTime = gameTime;
        target.lastExitTime = lastExitTime;
        target.lastFlushTime = lastFlushTime;
        target.Time = Time;
        target.CaptureSequence = CaptureSequence;
        return target;
    }

    /// <summary>A root record read from a file (the working list is rebuilt by <see cref="Init"/>).</summary>
    internal static GlobalSave FromFile(SavedDataContainer[]? containers, float gameTime, DateTime lastExitTime, float lastFlushTime, float time) => new()
    {
        saveObjects = containers,
        gameTime = gameTime,
        lastExitTime = lastExitTime,
        lastFlushTime = lastFlushTime,
        Time = time,
    };
}
