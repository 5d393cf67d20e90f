/*
 * Holds one catalogue of skins in an array whose order gives the indexes callers use. Init must
 * run before the skins are used, since it gives each one its save record, its hash and the link
 * back to this catalogue.
 */
namespace Corvel;

public abstract class GenericSkinDatabase<T> : AbstractSkinDatabase where T : AbstractSkinData
{
    public T[] skins = [];

    public T[] Skins => skins;

    public override int SkinsCount => skins.Length;

    public override Type SkinType => typeof(T);

    public override void Init()
    {
        for (var i = 0; i < skins.Length; i++) skins[i].Initialise(this);
    }

    /// <summary>
    /// An index out of range gives null, so asking an empty catalogue for skin 0 is allowed.
    /// </summary>
    public override ISkinData? GetSkinData(int index) => index >= 0 && index < skins.Length ? skins[index] : null;

    public override ISkinData? GetSkinData(string id)
    {
        // Ids match by exact case, and the first match wins if two skins share one.
        for (var i = 0; i < skins.Length; i++)
            if (string.Equals(skins[i].ID, id, StringComparison.Ordinal)) return skins[i];
        return null;
    }
}
