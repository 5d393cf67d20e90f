/*
 * Looks skin databases up in one array, by position, by the skin type they serve or by the
 * instance itself.
 */
namespace Corvel;

public sealed class SkinsHandler
{
    public AbstractSkinDatabase[] skinProviders = [];

    public int ProvidersCount => skinProviders.Length;

    public AbstractSkinDatabase? GetSkinsProvider(int index) => index >= 0 && index < skinProviders.Length ? skinProviders[index] : null;

    /// <summary>
    /// Scans in array order, so the first of two databases with the same type wins; null when none
    /// matches.
    /// </summary>
    public AbstractSkinDatabase? GetSkinsProvider(Type skinType)
    {
        for (var i = 0; i < skinProviders.Length; i++)
            if (skinProviders[i].SkinType == skinType) return skinProviders[i];
        return null;
    }

    public bool HasSkinsProvider(Type skinType) => GetSkinsProvider(skinType) is not null;

    public bool HasSkinsProvider(AbstractSkinDatabase provider) => Array.IndexOf(skinProviders, provider) >= 0;
}
