using Engine.Diagnostics;
using Engine.Platform;

namespace Corvel;

/// <summary>
/// Drives the platform's vibrator service through the interop registry. Where the platform has no vibrator
/// (the desktop: the registry knows no such class) the service stays unset and every play is skipped.
/// </summary>
public sealed class AndroidHapticWrapper : BaseHapticWrapper
{
    /// <summary>The engine's platform player, whose static field holds the application's current activity.</summary>
    public const string PLAYER_CLASS = "corvel.engine.player.PlatformPlayer";
    public const string CURRENT_ACTIVITY_FIELD = "currentActivity";
    public const string VERSION_CLASS = "android.os.Build$VERSION";
    public const string VIBRATION_EFFECT_CLASS = "android.os.VibrationEffect";
    public const string VIBRATOR_SERVICE = "vibrator";

    /// <summary>From this API level on the vibrator takes amplitudes (vibration effects).</summary>
    public const int AMPLITUDE_API_LEVEL = 26;

    private readonly InteropRegistry interop;
    private Dictionary<int, AndroidHapticPattern> registeredPatterns = new();
    private IInteropObject? vibrationService;
    private int sdkVersion;

    public AndroidHapticWrapper(InteropRegistry interop, Log log) : base(log)
    {
        this.interop = interop ?? throw new ArgumentNullException(nameof(interop));
    }

    public bool HasVibrator => vibrationService is not null;

    public int SdkVersion => sdkVersion;

    public override void Init()
    {
        registeredPatterns = new Dictionary<int, AndroidHapticPattern>();
        Try(() =>
        {
            if (interop.TryGetStaticField(PLAYER_CLASS, CURRENT_ACTIVITY_FIELD, out var activity) && activity is IInteropObject context)
            {
                vibrationService = context.Call("getSystemService", VIBRATOR_SERVICE) as IInteropObject;
            }
            sdkVersion = interop.TryGetStaticField(VERSION_CLASS, "SDK_INT", out var version) && version is int v ? v : 0;
        }, "Failed to Initialize haptic module!");
    }

    /// <summary>1 to 255: the weakest amplitude for 0, full strength for 1.</summary>
    public static int Amplitude(float intensity) => (int)(Math.Clamp(float.IsNaN(intensity) ? 0f : intensity, 0f, 1f) * 254f + 1f);

    public override void Play(float duration, float intensity)
    {
        // The device call sits in its own method, so a skipped play makes no closure.
        if (vibrationService is { } service) PlayOneShot(service, duration, intensity);
    }

    private void PlayOneShot(IInteropObject service, float duration, float intensity) =>
        Try(() =>
        {
            var milliseconds = (long)(duration * 1000f);
            if (sdkVersion > 25)
            {
                var effect = CreateEffect("createOneShot", milliseconds, Amplitude(intensity));
                service.Call("vibrate", effect);
            }
            else
            {
                service.Call("vibrate", milliseconds);
            }
        }, "Failed to play haptic!");

    public override void RegisterPattern(HapticPattern pattern)
    {
        if (pattern is null || pattern.ID is null) return;
        var hash = SaveNameHash.Hash(pattern.ID);
        if (registeredPatterns.ContainsKey(hash)) return;
        registeredPatterns.Add(hash, Convert(pattern));
    }

    public override void Play(string patternID)
    {
        if (vibrationService is not { } service || patternID is null) return;
        if (registeredPatterns.TryGetValue(SaveNameHash.Hash(patternID), out var converted)) PlayPattern(service, patternID, converted);
    }

    private void PlayPattern(IInteropObject service, string patternID, AndroidHapticPattern converted) =>
        Try(() =>
        {
            if (sdkVersion > 25)
            {
                var effect = CreateEffect("createWaveform", converted.Pattern, converted.Amplitudes, -1);
                service.Call("vibrate", effect);
            }
            else
            {
                service.Call("vibrate", LegacyTimings(converted), -1);
            }
        }, "Failed to play pattern with ID: " + patternID + "!");

    /// <summary>The converted form of a registered pattern, or none.</summary>
    public AndroidHapticPattern? GetRegisteredPattern(string patternID) =>
        patternID is not null && registeredPatterns.TryGetValue(SaveNameHash.Hash(patternID), out var p) ? p : null;

    /// <summary>
    /// Pauses and vibrations in order: a gap before an event becomes a pause with amplitude 0, then the
    /// event's own length with its amplitude.
    /// </summary>
    public static AndroidHapticPattern Convert(HapticPattern pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var timings = new List<long>();
        var amplitudes = new List<int>();
        var previousEnd = 0f;
        var events = pattern.Pattern ?? [];
        for (var i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e.StartTime > previousEnd)
            {
                timings.Add(Milliseconds(e.StartTime - previousEnd));
                amplitudes.Add(0);
            }
            timings.Add(Milliseconds(e.Duration));
            amplitudes.Add(Amplitude(e.Intensity));
            previousEnd = e.StartTime + e.Duration;
        }
        return new AndroidHapticPattern([.. timings], [.. amplitudes]);
    }

    /// <summary>
    /// The form the vibrator takes without amplitudes: strictly alternating off and on, starting with off,
    /// so a pattern that begins with a vibration does not begin with a silent wait.
    /// </summary>
    public static long[] LegacyTimings(AndroidHapticPattern converted)
    {
        ArgumentNullException.ThrowIfNull(converted);
        var result = new List<long> { 0 };
        var lastIsOn = false;
        for (var i = 0; i < converted.Pattern.Length; i++)
        {
            var on = converted.Amplitudes[i] > 0;
            if (on == lastIsOn)
            {
                result[^1] += converted.Pattern[i];
            }
            else
            {
                result.Add(converted.Pattern[i]);
                lastIsOn = on;
            }
        }
        return [.. result];
    }

    private IInteropObject? CreateEffect(string method, params object?[] args)
    {
        if (!interop.TryCreate(VIBRATION_EFFECT_CLASS, out var effects) || effects is null)
        {
            throw new InvalidOperationException("The platform has no vibration effects.");
        }
        return effects.Call(method, args) as IInteropObject;
    }

    private static long Milliseconds(float seconds) => (long)Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
}
