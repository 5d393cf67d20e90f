namespace Corvel;

/// <summary>Where the store keeps its file.</summary>
public abstract class BaseSaveWrapper
{
    private static BaseSaveWrapper? activeWrapper;

    public static BaseSaveWrapper ActiveWrapper
    {
        get => activeWrapper ??= new DefaultSaveWrapper();
        set => activeWrapper = value;
    }

    public abstract GlobalSave Load(string fileName);

    public abstract void Save(GlobalSave globalSave, string fileName);

    public abstract void Delete(string fileName);

    public virtual bool UseThreads() => false;

    /// <summary>
    /// Keeps a copy of the file before a record it holds, which could not be read, is replaced: the path of the
    /// copy, "" when there is nothing to keep, null when it could not be kept. Back ends without files keep nothing.
    /// </summary>
    internal virtual string? KeepFileOfUnreadableRecord(string fileName) => "";

    internal static void Reset() => activeWrapper = null;
}
