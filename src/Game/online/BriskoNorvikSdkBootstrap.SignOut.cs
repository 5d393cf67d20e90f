using Brisko.Online;
using Corvel;

namespace Brisko.NorvikSdk;

// Sign-out: a signed-in account owns the local progress, so signing out wipes it and restarts the whole game
// from the loading scene inside the same process, where the next start-up signs in afresh.
public sealed partial class BriskoNorvikSdkBootstrap
{
    private bool signOutInProgress;

    public bool SignOutInProgress => signOutInProgress;

    /// <summary>Signs out and, once the bridge confirms it, restarts; <paramref name="callback"/> hears (success, message).</summary>
    public void SignOut(Action<bool, string>? callback)
    {
        if (signOutInProgress)
        {
            callback?.Invoke(false, "Sign out is already in progress.");
            return;
        }
        signOutInProgress = true;
        bool signedOut;
        try
        {
            signedOut = NorvikSdkBridge.SignOut();
        }
        catch (Exception e)
        {
            World.Log.Error("BriskoNorvikSdkBootstrap: SignOut threw. " + e);
            signedOut = false;
        }
        if (!signedOut)
        {
            signOutInProgress = false;
            callback?.Invoke(false, "Sign out failed. Please try again.");
            return;
        }
        // A save still on its way to the disk would otherwise land after the wipe and bring the old progress back.
        SaveController.WaitForWrites(TimeSpan.FromSeconds(5));
        NorvikSdkTransactionLedger.Instance.Clear();
        NorvikSdkCloudBridge.ResetLocalProgressForSignOut();
        callback?.Invoke(true, "");
        RestartAfterSignOut();
    }

    /// <summary>The cold restart: every service forgets its state and the loading scene starts the game again.</summary>
    public void RestartAfterSignOut()
    {
        generation++;
        UnsubscribeEvents();
        ClearRedeemState();
        // The client's bridge, the host state, the start-up object, the wallet, the pools, the online views, the
        // loading sequence and every service of the game scene: one owner resets them all.
        GameServices.ResetForColdStart();
        World.Scenes.Load(0);
        if (instance == this) instance = null;
        SceneObject.Destroy();
    }
}
