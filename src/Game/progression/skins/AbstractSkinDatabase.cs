namespace Corvel;

/// <summary>A catalogue of skins of one kind.</summary>
public abstract class AbstractSkinDatabase
{
    public abstract int SkinsCount { get; }

    public abstract Type SkinType { get; }

    public abstract ISkinData? GetSkinData(int index);

    public abstract ISkinData? GetSkinData(string id);

    public abstract void Init();
}
