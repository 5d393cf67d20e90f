/*
 * Turns the application's focus, pause and quit events into host calls. Losing focus and pausing
 * can both arrive for one trip to the background, so both go through ForwardPause and
 * ForwardResume, where hostPaused drops the repeat.
 */
namespace Brisko.NorvikSdk;

// The application's focus, pause and quit, forwarded to the bridge: pause and resume strictly alternate,
// and the background stop is sent only once the cloud write gate is open.
public sealed partial class BriskoNorvikSdkBootstrap
{
    private bool hostPaused;
    private bool lifecycleSubscribed;

    public bool HostPaused => hostPaused;

    private void SubscribeLifecycle()
    {
        // A second subscription would run each handler twice and send the stop twice.
        if (lifecycleSubscribed) return;
        lifecycleSubscribed = true;
        World.Application.FocusChanged += OnApplicationFocus;
        World.Application.PauseChanged += OnApplicationPause;
        World.Application.Quitting += OnApplicationQuit;
    }

    private void UnsubscribeLifecycle()
    {
        if (!lifecycleSubscribed) return;
        lifecycleSubscribed = false;
        World.Application.FocusChanged -= OnApplicationFocus;
        World.Application.PauseChanged -= OnApplicationPause;
        World.Application.Quitting -= OnApplicationQuit;
    }

    private void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) ForwardResume();
        else ForwardPause();
    }

    private void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            ForwardResume();
            return;
        }
        // Pause goes before stop. If focus was lost earlier, the pause is dropped here and only
        // the stop is sent.
        ForwardPause();
        NorvikSdkHost.ForwardStop();
    }

    private void OnApplicationQuit()
    {
        ForwardPause();
        NorvikSdkHost.ForwardStop();
        NorvikSdkBridge.OnHostDestroy();
    }

    private void ForwardPause()
    {
        if (hostPaused) return;
        hostPaused = true;
        NorvikSdkHost.ForwardPause();
    }

    private void ForwardResume()
    {
        // Starts as not paused, so a first focus event at launch forwards nothing.
        if (!hostPaused) return;
        hostPaused = false;
        NorvikSdkHost.ForwardResume();
    }
}
