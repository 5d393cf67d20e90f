namespace Corvel;

/// <summary>A cosmetic skin: its id, the hash of the id, its catalogue and whether it is unlocked (its own save record).</summary>
public abstract class AbstractSkinData : ISkinData
{
    public string id = "";

    private SkinSave? save;

    public string ID => id;

    public int Hash { get; private set; }

    public bool IsUnlocked => save?.IsUnlocked ?? false;

    public AbstractSkinDatabase? SkinsProvider { get; private set; }

    public virtual void Initialise(AbstractSkinDatabase provider)
    {
        save = SaveController.GetSaveObject<SkinSave>(id);
        Hash = SaveNameHash.Hash(id);
        SkinsProvider = provider;
    }

    public void Unlock()
    {
        if (save is not null) save.IsUnlocked = true;
    }
}
