using Engine.Diagnostics;

namespace Corvel;

/// <summary>What talks to the device's vibrator on one platform.</summary>
public abstract class BaseHapticWrapper
{
    protected BaseHapticWrapper(Log log)
    {
        Log = log ?? throw new ArgumentNullException(nameof(log));
    }

    protected Log Log { get; }

    public abstract void Init();

    public abstract void Play(float duration, float intensity);

    public abstract void Play(string patternID);

    public abstract void RegisterPattern(HapticPattern pattern);

    /// <summary>Runs a device call; a failure is logged as "[Haptic]: " + <paramref name="errorMessage"/> and the game goes on.</summary>
    public void Try(Action action, string errorMessage)
    {
        ArgumentNullException.ThrowIfNull(action);
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error("[Haptic]: " + errorMessage);
            Log.Info("[Haptic]: " + e.Message);
        }
    }
}
