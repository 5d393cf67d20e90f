using Engine;
using Engine.Diagnostics;

namespace Corvel;

/// <summary>
/// The local save store: one live record per unique name, captured into the file "save" when a save is due
/// and restored lazily from it on the next run. All operations are for the main thread; only the file write
/// of a threaded save runs elsewhere.
/// </summary>
public static class SaveController
{
    public const string SAVE_FILE_NAME = "save";
    public const string CALLBACK_OBJECT_NAME = "[SAVE CALLBACK RECIEVER]";

    private static readonly SaveWriterThread Writer = new();
    // How long reading or deleting the file waits for the writes handed over before it.
    private static readonly TimeSpan PendingWriteTimeout = TimeSpan.FromSeconds(10);

    private static World? world;
    private static GlobalSave? globalSave;
    private static bool isSaveLoaded;
    // Set again by a background write that failed.
    private static volatile bool isSaveRequired;
    private static KernoCallbackReciever? callbackReciever;

    public static event Action? OnSaveLoaded;

    public static bool IsSaveLoaded => isSaveLoaded;

    /// <summary>Whether some owner marked a change since the last save.</summary>
    public static bool IsSaveRequired => isSaveRequired;

    public static float GameTime => globalSave?.GameTime ?? 0f;

    public static DateTime LastExitTime => globalSave?.LastExitTime ?? default;

    /// <summary>Initialises the store in the world of the live initializer.</summary>
    public static void Init(float autoSaveDelay, bool clearSave = false, float overrideTime = -1)
    {
        var host = Initializer.HostObject;
        if (host is null)
        {
            LogError("[Save Controller]: There is no initializer to start the save store in.");
            return;
        }
        Init(host.World, autoSaveDelay, clearSave, overrideTime);
    }

    public static void Init(World world, float autoSaveDelay, bool clearSave = false, float overrideTime = -1)
    {
        ArgumentNullException.ThrowIfNull(world);
        SaveController.world = world;
        Serializer.Init(world.DataDirectory);
        var reciever = EnsureCallbackReciever(world);

        // overrideTime is -1 when the engine clock is to be used.
        var time = overrideTime == -1f ? world.Time.Time : overrideTime;

        if (clearSave)
        {
            var save = new GlobalSave();
            save.Init(time);
            globalSave = save;
            LogInfo("[Save Controller]: Created clear save!");
            isSaveLoaded = true;
        }
        else if (!isSaveLoaded)
        {
            var save = BaseSaveWrapper.ActiveWrapper.Load(SAVE_FILE_NAME);
            save.Init(time);
            globalSave = save;
            LogInfo("[Save Controller]: Save is loaded!");
            isSaveLoaded = true;
            RaiseSaveLoaded();
        }

        reciever.StartAutoSave(autoSaveDelay);
    }

    public static T? GetSaveObject<T>(string uniqueName) where T : class, ISaveObject, new() =>
        GetSaveObject<T>(SaveNameHash.Hash(uniqueName));

    /// <summary>
    /// The live record under <paramref name="hash"/>: restored from the file on its first request, created with
    /// default values when the name was never stored. Null (with an error) while the store is not loaded.
    /// </summary>
    public static T? GetSaveObject<T>(int hash) where T : class, ISaveObject, new()
    {
        var save = globalSave;
        if (!isSaveLoaded || save is null)
        {
            LogError("Save controller has not been initialized");
            return null;
        }
        var container = save.Find(hash);
        if (container is null)
        {
            var created = new T();
            save.Add(new SavedDataContainer(hash, created));
            return created;
        }
        if (!container.Restored || container.SaveObject is null) return container.Restore<T>();
        if (container.SaveObject is T typed) return typed;
        throw new InvalidCastException($"The save record {hash} is a {container.SaveObject.GetType().Name}, not a {typeof(T).Name}.");
    }

    public static void MarkAsSaveIsRequired() => isSaveRequired = true;

    /// <summary>Captures and writes the store: only when forced or marked; threaded when asked and supported.</summary>
    public static void Save(bool forceSave = false, bool useThreads = true) => SaveAndWrite(forceSave, useThreads);

    /// <summary>
    /// A save for a moment that must reach the disk (a finished level, a purchase), without blocking the frame: the
    /// capture is made now and the durable write handed to the writer thread. Whatever needs the file on disk waits
    /// on the answer's <see cref="SaveWriteTicket.IsWritten"/>. A back end without threads writes at once.
    /// </summary>
    public static SaveWriteTicket SaveDurably(bool forceSave = true) => new(SaveAndWrite(forceSave, useThreads: true));

    // The writer thread's ticket for a threaded write; 0 when it was written at once or there was nothing to write.
    private static long SaveAndWrite(bool forceSave, bool useThreads)
    {
        if (!forceSave && !isSaveRequired) return 0;
        var save = globalSave;
        if (save is null) return 0;

        save.Flush(updateLastExitTime: true);
        // Cleared before the write, so that a write that fails can mark the store again for the next auto-save.
        isSaveRequired = false;
        var wrapper = BaseSaveWrapper.ActiveWrapper;
        var ticket = 0L;
        if (useThreads && wrapper.UseThreads()) ticket = Writer.Enqueue(wrapper, save.Snapshot(Writer.TakeSpare()), SAVE_FILE_NAME, world?.Prefs);
        else WriteAtOnce(wrapper, save, SAVE_FILE_NAME);

        LogInfo("[Save Controller]: Game is saved!");
        return ticket;
    }

    /// <summary>Whether the write a <see cref="SaveDurably"/> answered with is over.</summary>
    internal static bool IsWritten(long ticket) => ticket <= 0 || Writer.IsWritten(ticket);

    internal static bool WaitForWrite(long ticket, TimeSpan timeout) => ticket <= 0 || Writer.WaitForWrite(ticket, timeout);

    /// <summary>Captures the given root record (keeping its exit time) and writes it to "save" at once.</summary>
    public static void SaveCustom(GlobalSave globalSave)
    {
        ArgumentNullException.ThrowIfNull(globalSave);
        globalSave.Flush(updateLastExitTime: false);
        WriteAtOnce(BaseSaveWrapper.ActiveWrapper, globalSave, SAVE_FILE_NAME);
    }

    /// <summary>Captures the live store (keeping its exit time) and writes it to the given file at once.</summary>
    public static void PresetsSave(string fullFileName)
    {
        var save = globalSave;
        if (save is null)
        {
            LogError("Save controller has not been initialized");
            return;
        }
        save.Flush(updateLastExitTime: false);
        WriteAtOnce(BaseSaveWrapper.ActiveWrapper, save, fullFileName);
    }

    /// <summary>
    /// Writes a capture on this thread, the preferences first: a capture puts what dates its content (the wallet's
    /// time stamp) into them, and that must not be older on disk than the file it dates. The writer thread does the
    /// same for the copies handed to it.
    /// </summary>
    private static void WriteAtOnce(BaseSaveWrapper wrapper, GlobalSave save, string fileName)
    {
        world?.Prefs.Save();
        wrapper.Save(save, fileName);
    }

    /// <summary>A fresh root record read from the file; the live store is not changed.</summary>
    public static GlobalSave GetGlobalSave()
    {
        Writer.WaitForWrites(PendingWriteTimeout);
        var save = BaseSaveWrapper.ActiveWrapper.Load(SAVE_FILE_NAME);
        save.Init(world?.Time.Time ?? 0f);
        return save;
    }

    /// <summary>Deletes the file; the live records stay. A failure reaches the caller.</summary>
    public static void DeleteSaveFile()
    {
        // A write still on its way would bring the file back.
        Writer.WaitForWrites(PendingWriteTimeout);
        BaseSaveWrapper.ActiveWrapper.Delete(SAVE_FILE_NAME);
    }

    /// <summary>Forgets the live records without touching the file; requests fail until the next <see cref="Init(World, float, bool, float)"/>.</summary>
    public static void DiscardRuntimeState()
    {
        globalSave = null;
        isSaveLoaded = false;
        isSaveRequired = false;
    }

    public static void UnloadStatic()
    {
        DiscardRuntimeState();
        OnSaveLoaded = null;
    }

    public static void UpdateTime(float time)
    {
        if (globalSave is { } save) save.Time = time;
    }

    public static void Info()
    {
        var save = globalSave;
        if (save is null) return;
        var list = save.SaveObjectsList;
        for (var i = 0; i < list.Count; i++)
        {
            var container = list[i];
            LogInfo("Hash: " + container.Hash);
            LogInfo("Save Object: " + (container.SaveObject is { } record ? SaveJson.ToJson(record) : ""));
        }
    }

    /// <summary>Has the back end keep the save file before a record it holds, which could not be read, is replaced.</summary>
    internal static string? KeepFileOfUnreadableRecord() => BaseSaveWrapper.ActiveWrapper.KeepFileOfUnreadableRecord(SAVE_FILE_NAME);

    /// <summary>Waits for the background writes started so far (at quit, and in tests).</summary>
    public static bool WaitForWrites(TimeSpan timeout) => Writer.WaitForWrites(timeout);

    /// <summary>The live root record (for the cloud snapshot and for tests).</summary>
    internal static GlobalSave? LiveGlobalSave => globalSave;

    internal static KernoCallbackReciever? CallbackReciever => callbackReciever;

    /// <summary>Everything static back to program start: for tests and a full framework unload.</summary>
    internal static void ResetStatics()
    {
        WaitForWrites(TimeSpan.FromSeconds(10));
        UnloadStatic();
        if (callbackReciever is { IsDestroyed: false } r) r.SceneObject.Destroy();
        callbackReciever = null;
        Writer.ClearSpares();
        world = null;
        Serializer.Reset();
        BaseSaveWrapper.Reset();
        SaveClock.Reset();
    }

    internal static void LogInfo(string message) => Write(LogLevel.Info, message);

    internal static void LogWarning(string message) => Write(LogLevel.Warning, message);

    internal static void LogError(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        var log = world?.Log ?? Initializer.HostObject?.World.Log;
        if (log is not null) log.Write(level, message);
        else Console.Error.WriteLine(message);
    }

    private static void RaiseSaveLoaded()
    {
        var handlers = OnSaveLoaded;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { LogError(e.ToString()); }
        }
    }

    private static KernoCallbackReciever EnsureCallbackReciever(World world)
    {
        if (callbackReciever is { IsDestroyed: false } existing && existing.World == world) return existing;
        var host = new SceneObject(world, CALLBACK_OBJECT_NAME);
        host.DontDestroyOnLoad();
        callbackReciever = host.AddComponent<KernoCallbackReciever>();
        return callbackReciever;
    }
}
