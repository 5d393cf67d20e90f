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

    internal static void Reset() => activeWrapper = null;
}
