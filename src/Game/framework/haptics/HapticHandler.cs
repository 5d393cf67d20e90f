namespace Corvel;

/// <summary>
/// A reusable pulse setting. With advanced settings it drops pulses closer than <see cref="minDelay"/> and,
/// with dynamic intensity, grows stronger over rapid repeats, starting low again after a pause longer
/// than <see cref="intensityResetTime"/>.
/// </summary>
public sealed class HapticHandler
{
    public float duration = HapticData.DEFAULT_DURATION;
    public float intensity;
    public bool advancedSettings;
    public float minDelay;
    public bool dynamicIntensity;
    public FloatRange intensityRange = new(0f, 1f);
    public int intensitySteps = 1;
    public float intensityResetTime;

    private float lastPlayedTime = float.MinValue;
    private int currentIntensityStep;
    private float lastIntensityStepTime;

    /// <summary>Where "now" comes from (game time); set by the owner, the world's clock by default.</summary>
    public Func<float>? clock;

    public void Play()
    {
        if (!advancedSettings)
        {
            Haptic.Play(duration, intensity);
            return;
        }
        var now = Now();
        if (now - lastPlayedTime < minDelay) return;
        lastPlayedTime = now;
        if (dynamicIntensity)
        {
            currentIntensityStep++;
            if (now > lastIntensityStepTime) currentIntensityStep = 0;
            lastIntensityStepTime = now + intensityResetTime;
            var k = intensitySteps > 0 ? Math.Clamp(currentIntensityStep / (float)intensitySteps, 0f, 1f) : 1f;
            Haptic.Play(duration, intensityRange.Lerp(k));
            return;
        }
        Haptic.Play(duration, intensity);
    }

    private float Now()
    {
        if (clock is not null) return clock();
        return Initializer.HostObject?.World.Time.Time ?? 0f;
    }
}
