using Brisko.NorvikSdk;
using Brisko.Online;
using Corvel.IAPStore;
using Corvel.Upgrades;
using NorvikSDK;

namespace Corvel;

/// <summary>
/// The one owner of the game's process-wide state. The static entry points the game reaches its services
/// through stay (<see cref="GameController"/>, <see cref="CurrencyController"/>, <see cref="NorvikSdkHost"/> and
/// the rest); every one of them is reset here, so the cold restart after a sign-out and every test start from the
/// same clean state with one call. A static that is not reset here fails the test that lists them all.
/// </summary>
public static class GameServices
{
    /// <summary>
    /// What the cold restart resets before it reloads the loading scene: the online host state, the start-up,
    /// the wallet, the pools, the open online views, the loading sequence, and every service of the game scene.
    /// The main-thread dispatcher, the SDK client's subscribers and the recharge catalogue live on.
    /// </summary>
    public static void ResetForColdStart()
    {
        NorvikSdkBridge.ResetForColdStart();
        NorvikSdkHost.ResetForColdStart();
        Initializer.ResetForColdStart();
        CurrencyController.ResetForColdStart();
        PoolManager.ResetForColdStart();
        OnlineViewLoader.Clear();
        GameLoading.ResetForColdStart();
        LoadingGraphics.ResetForColdStart();
        ResetSceneServices();
    }

    /// <summary>Everything, as a new process has it: the cold restart's set and what lives for the whole process.</summary>
    public static void ResetProcessState()
    {
        ResetForColdStart();
        SaveController.ResetStatics();
        NorvikSdkKerno.ResetProcessState();
        KernoMainThreadDispatcher.ResetProcessState();
        BriskoNorvikSdkBootstrap.ResetProcessState();
        NorvikSdkCloudBridge.ResetProcessState();
        NorvikSdkCloudDirtyHooks.ResetProcessState();
        NorvikSdkTransactionLedger.ResetForColdStart();
        RechargeProductCatalog.ResetProcessState();
        NorvikSdkStorage.Use(null);
        SaveClock.Reset();
    }

    private static void ResetSceneServices()
    {
        GameController.UnloadStatic();
        LevelController.UnloadStatic();
        MovementManager.UnloadStatic();
        UIController.UnloadStatic();
        LevelTargetEvents.UnloadStatic();
        ObstacleBehavior.UnloadStatic();
        Drop.UnloadStatic();
        GameplayFeedback.UnloadStatic();
        UpgradesController.UnloadStatic();
        CurrencyController.UnloadStatic();
        PoolManager.UnloadStatic();
        Tween.UnloadStatic();
        Tween.instance = null;
        HealthbarBehavior.MainCamera = null;
        FloatingCloud.UnloadStatic();
        Overlay.Clear();
        UILevelNumberText.UnloadStatic();
        GamePause.UnloadStatic();
        UIMainMenu.UnloadStatic();
        SystemMessage.UnloadStatic();
        FloatingTextController.UnloadStatic();
        FloatingWorldText.UnloadStatic();
        UISound.UnloadStatic();
        GameplayCues.UnloadStatic();
        AudioController.UnloadStatic();
        MusicSource.ResetStatics();
        Haptic.UnloadStatic();
        ParticlesController.UnloadStatic();
        SkinController.ResetForColdStart();
        OnlineFeedback.UnloadStatic();
        OnlineViewLoader.UnloadStatic();
        OnlineUiRefresh.ResetForColdStart();
        GiftCodeOverlay.ResetForColdStart();
        NorvikSdkSkinProjection.ResetForSignOut();
        IAPManager.UnloadStatic();
        IAPButton.UnloadStatic();
        Ease.UnloadStatic();
        PlayerBehavior.UnloadStatic();
        ItemDropBehaviour.UnloadStatic();
        WorldLabelCanvas.UnloadStatic();
    }
}
