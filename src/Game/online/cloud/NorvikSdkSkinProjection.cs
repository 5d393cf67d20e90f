using Corvel;
using Engine;

namespace Brisko.NorvikSdk;

/// <summary>
/// Applies the skins of a cloud snapshot once the skin controller exists: unlocks what the snapshot names and
/// selects its selected skin when that one is unlocked. Skins are never locked by it.
/// </summary>
public static class NorvikSdkSkinProjection
{
    public const string HOST_OBJECT_NAME = "NorvikSdkPendingSkinProjection";

    private static List<string>? pendingUnlockedIds;
    private static string? pendingSelectedId;
    private static SkinProjectionHost? host;

    public static bool HasPending => pendingUnlockedIds is not null || pendingSelectedId is not null;

    public static void Project(IReadOnlyList<string>? unlockedSkinIds, string? selectedSkinId)
    {
        pendingUnlockedIds = unlockedSkinIds is null ? new List<string>() : new List<string>(unlockedSkinIds);
        pendingSelectedId = selectedSkinId ?? "";
        if (TryApplyPending()) return;
        if (host is { IsDestroyed: false }) return;
        var world = NorvikSdkStorage.World;
        if (world is null) return;
        var hostObject = new SceneObject(world, HOST_OBJECT_NAME);
        hostObject.DontDestroyOnLoad();
        host = hostObject.AddComponent<SkinProjectionHost>();
    }

    /// <summary>Applies the waiting projection; false while the skin controller is not there yet.</summary>
    public static bool TryApplyPending()
    {
        if (!HasPending) return true;
        var controller = SkinController.Instance;
        if (controller is null || controller.IsDestroyed || controller.Handler is null) return false;
        var ids = pendingUnlockedIds ?? [];
        for (var i = 0; i < ids.Count; i++)
        {
            if (ids[i].Length == 0) continue;
            var skin = Find(controller, ids[i]);
            if (skin is { IsUnlocked: false }) controller.UnlockSkin(skin, select: false);
        }
        var selected = pendingSelectedId ?? "";
        if (selected.Length > 0 && Find(controller, selected) is { IsUnlocked: true } chosen && !controller.IsSkinSelected(chosen))
        {
            controller.SelectSkin(chosen);
        }
        pendingUnlockedIds = null;
        pendingSelectedId = null;
        SaveController.MarkAsSaveIsRequired();
        SaveController.Save(forceSave: true, useThreads: false);
        return true;
    }

    public static void ResetForSignOut()
    {
        pendingUnlockedIds = null;
        pendingSelectedId = null;
        if (host is { IsDestroyed: false } live) live.SceneObject.Destroy();
        host = null;
    }

    private static ISkinData? Find(SkinController controller, string id)
    {
        var skin = controller.GetSkinData(id);
        if (skin is null) NorvikSdkStorage.Log?.Warning("[NorvikSDK cloud] skin id from the cloud snapshot is unknown to this build: " + id);
        return skin;
    }

    /// <summary>Tries the waiting projection every frame until the skin controller takes it, then goes.</summary>
    public sealed class SkinProjectionHost : Component, IUpdatable
    {
        public void Update()
        {
            if (!TryApplyPending()) return;
            if (host == this) host = null;
            SceneObject.Destroy();
        }
    }
}
