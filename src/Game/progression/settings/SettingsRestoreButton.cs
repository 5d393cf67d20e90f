using Brisko.NorvikSdk;
using Brisko.Online;

namespace Corvel;

/// <summary>
/// Signs the player's account out; the game then restarts from the loading screen. While a sign-out runs the
/// button cannot be pressed again; a refused sign-out makes it usable again and says why.
/// </summary>
public sealed class SettingsRestoreButton : SettingsButtonBase
{
    public const string SIGNING_OUT_MESSAGE = "Signing out...";
    public const string NOT_READY_MESSAGE = "Online services are not ready. Please try again shortly.";
    public const string FAILED_MESSAGE = "Sign out failed. Please try again.";

    /// <summary>
    /// Starts a sign-out and later calls back (success, message); false when there is no online start-up to
    /// ask. None asks the running online bootstrap.
    /// </summary>
    public Func<Action<bool, string>?, bool>? signOut;

    private Action<bool, string>? onResult;

    public override void Init()
    {
        SceneObject.SetActive(true);
        if (Button is not null) Button.Interactable = true;
    }

    public override void OnClick()
    {
        if (Button is not { Interactable: true }) return;
        Button.Interactable = false;
        UISound.PlayButton();
        OnlineFeedback.Show(SIGNING_OUT_MESSAGE);
        onResult ??= OnSignOutResult;
        if ((signOut ?? SignOutThroughBootstrap)(onResult)) return;
        Button.Interactable = true;
        OnlineFeedback.Show(NOT_READY_MESSAGE);
    }

    private void OnSignOutResult(bool success, string message)
    {
        if (success || IsDestroyed || Button is null) return;
        Button.Interactable = true;
        OnlineFeedback.Show(string.IsNullOrEmpty(message) ? FAILED_MESSAGE : message);
    }

    private static bool SignOutThroughBootstrap(Action<bool, string>? callback)
    {
        var bootstrap = BriskoNorvikSdkBootstrap.Instance;
        if (bootstrap is null) return false;
        bootstrap.SignOut(callback);
        return true;
    }
}
