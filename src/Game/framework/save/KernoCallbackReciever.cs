using Engine;

namespace Corvel;

/// <summary>
/// The save store's persistent helper: runs the auto-save routine and saves on a background thread when the
/// application loses focus or quits.
/// </summary>
public sealed class KernoCallbackReciever : Component
{
    private Routine? autoSave;

    /// <summary>Raised with the new focus state whenever the application gains or loses focus.</summary>
    public event Action<bool>? FocusChanged;

    public float AutoSaveDelay { get; private set; }

    protected override void OnCreated()
    {
        World.Application.FocusChanged += OnApplicationFocus;
        World.Application.Quitting += OnApplicationQuit;
    }

    protected override void OnDestroyed()
    {
        World.Application.FocusChanged -= OnApplicationFocus;
        World.Application.Quitting -= OnApplicationQuit;
    }

    internal void StartAutoSave(float delay)
    {
        StopRoutine(autoSave);
        autoSave = null;
        AutoSaveDelay = delay;
        if (delay > 0f) autoSave = StartRoutine(AutoSaveRoutine(delay));
    }

    private static IEnumerator<object?> AutoSaveRoutine(float delay)
    {
        var wait = Wait.Seconds(delay);
        while (true)
        {
            yield return wait;
            SaveController.Save(false, true);
        }
    }

    private void OnApplicationFocus(bool focused)
    {
        FocusChanged?.Invoke(focused);
        if (!focused) SaveController.Save(false, true);
    }

    private void OnApplicationQuit() => SaveController.Save(false, true);
}
