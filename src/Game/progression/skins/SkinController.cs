/*
 * Keeps one selected skin per catalogue and stores the choices as hashes. Init publishes the
 * instance, loads the save and lets each catalogue restore its saved skin or fall back to its
 * first. Later choices go through SelectSkin, which records, saves and then raises SkinSelected;
 * UnlockSkin raises SkinUnlocked and can go on to select. The methods that take an id look the
 * skin up first, and do nothing or answer false when none matches.
 */
using Engine;

namespace Corvel;

/// <summary>The cosmetic skin store: which skins are unlocked and which one is selected per catalogue.</summary>
public sealed class SkinController : Component
{
    public const string SAVE_NAME = "Skin Controller Save";

    public SkinsHandler handler = new();

    private SkinControllerSave? save;
    private readonly Dictionary<AbstractSkinDatabase, ISkinData> selectedSkins = new();
    /// <summary>
    /// Holds the same catalogues as selectedSkins, in the order they first got a selection, which
    /// fixes the order of the saved hashes.
    /// </summary>
    private readonly List<AbstractSkinDatabase> selectionOrder = new();

    public static SkinController? Instance { get; private set; }

    public event Action<ISkinData>? SkinUnlocked;

    public event Action<ISkinData>? SkinSelected;

    public SkinsHandler Handler => handler;

    public void Init()
    {
        Instance = this;
        save = SaveController.GetSaveObject<SkinControllerSave>(SAVE_NAME);
        selectedSkins.Clear();
        selectionOrder.Clear();
        for (var i = 0; i < handler.skinProviders.Length; i++) InitProvider(handler.skinProviders[i]);
        // Saved once, after the loop, because UpdateSave replaces the array InitProvider reads;
        // saving after the first catalogue would lose the hashes of those still to come.
        UpdateSave();
    }

    protected override void OnDestroyed()
    {
        // Leaves Instance alone if another controller has taken it over since.
        if (Instance == this) Instance = null;
    }

    public void InitProvider(AbstractSkinDatabase provider)
    {
        // Must come before the search, because the skins get their hashes here.
        provider.Init();
        var saved = save?.selectedSkins ?? [];
        for (var i = 0; i < provider.SkinsCount; i++)
        {
            var skin = provider.GetSkinData(i);
            // Saved hashes carry no catalogue, so each catalogue looks for its own skins in the
            // whole array. With [7, 42] saved and skins hashed 10, 42, 7, the second skin is
            // chosen, as catalogue order decides and not save order.
            if (skin is null || Array.IndexOf(saved, skin.Hash) < 0) continue;
            SetSelected(provider, skin);
            return;
        }
        UnlockAndSelectDefaultSkin(provider);
    }

    /// <summary>
    /// Neither saves nor raises an event; Init saves afterwards. An empty catalogue gets no
    /// selection, and GetSelectedSkin then returns null for it.
    /// </summary>
    public void UnlockAndSelectDefaultSkin(AbstractSkinDatabase provider)
    {
        var first = provider.GetSkinData(0);
        if (first is null) return;
        first.Unlock();
        SetSelected(provider, first);
    }

    public void UpdateSave()
    {
        if (save is null) return;
        var hashes = new int[selectionOrder.Count];
        for (var i = 0; i < selectionOrder.Count; i++) hashes[i] = selectedSkins[selectionOrder[i]].Hash;
        save.SetSelectedSkins(hashes);
    }

    public ISkinData? GetSelectedSkin(AbstractSkinDatabase provider) => selectedSkins.TryGetValue(provider, out var s) ? s : null;

    /// <summary>
    /// Catalogues are searched in handler order, so an id present in two of them finds the skin of
    /// the first.
    /// </summary>
    public ISkinData? GetSkinData(string skinId)
    {
        for (var i = 0; i < handler.skinProviders.Length; i++)
        {
            var skin = handler.skinProviders[i].GetSkinData(skinId);
            if (skin is not null) return skin;
        }
        return null;
    }

    /// <summary>
    /// Compares the object itself, not its id; a skin that was never initialised has no catalogue
    /// and counts as not selected.
    /// </summary>
    public bool IsSkinSelected(ISkinData skinData) =>
        skinData.SkinsProvider is { } provider && selectedSkins.TryGetValue(provider, out var s) && ReferenceEquals(s, skinData);

    public bool IsSkinSelected(string skinId) => GetSkinData(skinId) is { } skin && IsSkinSelected(skin);

    public void SelectSkin(ISkinData data)
    {
        if (data.SkinsProvider is null) return;
        SetSelected(data.SkinsProvider, data);
        UpdateSave();
        // Raised last, so listeners already find the new selection in both the dictionary and the
        // save record.
        SkinSelected?.Invoke(data);
    }

    public void SelectSkin(string skinId)
    {
        if (GetSkinData(skinId) is { } skin) SelectSkin(skin);
    }

    public void UnlockSkin(ISkinData skinData, bool select)
    {
        skinData.Unlock();
        // Raised after the unlock and before any selection, and also when the skin was unlocked
        // already.
        SkinUnlocked?.Invoke(skinData);
        if (select) SelectSkin(skinData);
    }

    public void UnlockSkin(string skinId, bool select)
    {
        if (GetSkinData(skinId) is { } skin) UnlockSkin(skin, select);
    }

    public bool IsSkinUnlocked(string skinId) => GetSkinData(skinId) is { IsUnlocked: true };

    public T? GetProvider<T>() where T : AbstractSkinDatabase
    {
        for (var i = 0; i < handler.skinProviders.Length; i++)
            if (handler.skinProviders[i] is T typed) return typed;
        return null;
    }

    public TSkin? GetSelectedSkin<TSkin>() where TSkin : AbstractSkinData =>
        handler.GetSkinsProvider(typeof(TSkin)) is { } provider ? GetSelectedSkin(provider) as TSkin : null;

    public List<TSkin> GetUnlockedSkins<TSkin>() where TSkin : AbstractSkinData
    {
        var result = new List<TSkin>();
        if (handler.GetSkinsProvider(typeof(TSkin)) is not { } provider) return result;
        for (var i = 0; i < provider.SkinsCount; i++)
            if (provider.GetSkinData(i) is TSkin { IsUnlocked: true } skin) result.Add(skin);
        return result;
    }

    /// <summary>
    /// Draws from the whole catalogue, locked skins included, and changes neither selection nor
    /// save; an empty or missing catalogue gives null.
    /// </summary>
    public TSkin? GetRandomSkin<TSkin>() where TSkin : AbstractSkinData
    {
        if (handler.GetSkinsProvider(typeof(TSkin)) is not { SkinsCount: > 0 } provider) return null;
        return provider.GetSkinData(World.Random.Range(0, provider.SkinsCount)) as TSkin;
    }

    /// <summary>Unlocks and selects a random skin of the kind that is still locked; false when every one is unlocked.</summary>
    public bool UnlockAndSelect<TSkin>() where TSkin : AbstractSkinData
    {
        if (handler.GetSkinsProvider(typeof(TSkin)) is not { } provider) return false;
        // Collecting the locked skins first means one draw is enough: with 5 skins of which 2 are
        // unlocked, it picks among the other 3. An empty list returns before the draw.
        var locked = new List<ISkinData>();
        for (var i = 0; i < provider.SkinsCount; i++)
            if (provider.GetSkinData(i) is { IsUnlocked: false } skin) locked.Add(skin);
        if (locked.Count == 0) return false;
        UnlockSkin(locked[World.Random.Range(0, locked.Count)], true);
        return true;
    }

    internal static void ResetForColdStart() => Instance = null;

    private void SetSelected(AbstractSkinDatabase provider, ISkinData skin)
    {
        // A catalogue joins the order only at its first selection; choosing another skin later
        // replaces the hash in the same slot.
        if (!selectedSkins.ContainsKey(provider)) selectionOrder.Add(provider);
        selectedSkins[provider] = skin;
    }
}
