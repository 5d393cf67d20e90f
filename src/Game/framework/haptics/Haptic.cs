/*
 * Static front for vibrations: it checks the on/off switch, then hands each play to the platform
 * wrapper and, if one exists, to the camera shake. Init must come first, since plays and pattern
 * registrations are dropped while there is no wrapper. The shake is created only when the Android
 * wrapper finds no vibrator. UnloadStatic clears the shared state, after which Init can start the
 * service again.
 */
using Engine;
using Engine.Diagnostics;

namespace Corvel;

/// <summary>
/// Short vibrations: three preset pulses, a pattern, and an on/off switch kept in the save record "haptic".
/// Plays go to the platform wrapper; where the platform has no vibrator a tiny camera shake stands in.
/// </summary>
public static class Haptic
{
    /// <summary>
    /// Intensity 0 is still felt: the Android wrapper turns it into amplitude 1, and the shake uses
    /// its base amplitude.
    /// </summary>
    public static readonly HapticData HAPTIC_LIGHT = new(0.05f, 0f);
    public static readonly HapticData HAPTIC_MEDIUM = new(0.08f, 0.4f);
    public static readonly HapticData HAPTIC_HARD = new(0.12f, 0.6f);
    /// <summary>
    /// One event at full intensity from time 0 for 0.3 seconds, which the Android wrapper converts
    /// to a single 300 ms entry with amplitude 255.
    /// </summary>
    public static readonly HapticPattern PATTERN_LIGHT = new("light", new HapticEvent(1f, 0f, 0f, 0.3f));

    private static bool isActive = true;
    private static BaseHapticWrapper? WRAPPER;
    private static HapticSave? save;
    private static Log? log;
    private static DesktopHapticShake? shake;

    public static bool IsInitialized { get; private set; }

    public static bool VerboseLogging { get; private set; }

    public static BaseHapticWrapper? Wrapper => WRAPPER;

    /// <summary>The stand-in on a platform without a vibrator, or none.</summary>
    public static DesktopHapticShake? Shake => shake;

    /// <summary>Raised with the new value when the switch changes.</summary>
    public static event Action<bool>? StateChanged;

    public static bool IsActive
    {
        get => isActive;
        set
        {
            // Assigning the current value again still runs each step below, including the event.
            isActive = value;
            // Before Init there is no save record, so the value lives only in memory and Init
            // replaces it with the saved one.
            if (save is not null) save.IsActive = value;
            SaveController.MarkAsSaveIsRequired();
            if (VerboseLogging) Write(LogLevel.Info, "[Haptic]: Haptic state changed: " + (value ? "Active" : "Disabled"));
            var handlers = StateChanged;
            if (handlers is null) return;
            // Handlers are called one by one, so that one that throws is logged and the rest still
            // hear of the change.
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action<bool>)d)(value); }
                catch (Exception e) { Write(LogLevel.Error, "[Haptic]: " + e); }
            }
        }
    }

    /// <summary>Starts the service in the world of the live initializer, with the platform's wrapper.</summary>
    public static void Init()
    {
        var world = Initializer.HostObject?.World;
        if (world is null)
        {
            Console.Error.WriteLine("[Haptic]: There is no initializer to start haptics in.");
            return;
        }
        Init(world, new AndroidHapticWrapper(world.Interop, world.Log));
    }

    /// <summary>Starts the service with the given wrapper (none: unsupported platform).</summary>
    public static void Init(World world, BaseHapticWrapper? wrapper)
    {
        ArgumentNullException.ThrowIfNull(world);
        log = world.Log;
        save = SaveController.GetSaveObject<HapticSave>(HapticSave.SAVE_NAME);
        isActive = save?.IsActive ?? true;
        WRAPPER = wrapper;
        if (wrapper is null)
        {
            IsInitialized = false;
            world.Log.Warning("[Haptic]: Unsupported platform");
            return;
        }
        IsInitialized = true;
        // The order matters: the Android wrapper's Init replaces its pattern table, so a pattern
        // registered earlier would be lost, and HasVibrator is known only afterwards.
        wrapper.Init();
        wrapper.RegisterPattern(PATTERN_LIGHT);
        // A live shake in the same world is kept, so a repeated Init does not add a second one.
        if (wrapper is AndroidHapticWrapper { HasVibrator: false } && (shake is null || shake.IsDestroyed || shake.World != world))
        {
            shake = DesktopHapticShake.Create(world);
        }
    }

    public static void Play(float duration, float intensity)
    {
        // The negated comparison also turns away a NaN duration.
        if (!isActive || !(duration > 0f) || WRAPPER is null) return;
        WRAPPER.Play(duration, intensity);
        if (shake is { IsDestroyed: false } s) s.Pulse(duration, intensity);
    }

    public static void Play(HapticData hapticData) => Play(hapticData.Duration, hapticData.Intensity);

    public static void Play(string patternID)
    {
        if (!isActive || WRAPPER is null || patternID is null) return;
        WRAPPER.Play(patternID);
        // Only the built-in pattern has a shake, made from its first event: 0.3 seconds at full
        // intensity, starting at 0.035 + 0.07 = 0.105 units with the default amplitudes.
        if (shake is { IsDestroyed: false } s && patternID == PATTERN_LIGHT.ID) s.Pulse(PATTERN_LIGHT.Pattern[0].Duration, PATTERN_LIGHT.Pattern[0].Intensity);
    }

    public static void Play(HapticPattern pattern)
    {
        if (pattern is null) return;
        // Registering on each play is harmless to the Android wrapper, which keeps the first
        // pattern under an ID; a different pattern with the same ID would play as the first.
        RegisterPattern(pattern);
        Play(pattern.ID);
    }

    public static void RegisterPattern(HapticPattern pattern)
    {
        if (pattern is null || WRAPPER is null) return;
        WRAPPER.RegisterPattern(pattern);
    }

    public static void EnableVerboseLogging() => VerboseLogging = true;

    /// <summary>Everything back to program start (tests, a full unload).</summary>
    public static void UnloadStatic()
    {
        // Destroys the whole host object, which was made to outlive scene loads.
        if (shake is { IsDestroyed: false } s) s.SceneObject.Destroy();
        shake = null;
        WRAPPER = null;
        save = null;
        log = null;
        // Sets the field and not the property, so the saved switch is untouched and no handler is
        // called.
        isActive = true;
        IsInitialized = false;
        VerboseLogging = false;
        StateChanged = null;
    }

    private static void Write(LogLevel level, string message)
    {
        // Before Init the live initializer's log is used, and without one the message goes to the
        // error stream.
        var l = log ?? Initializer.HostObject?.World.Log;
        if (l is not null) l.Write(level, message);
        else Console.Error.WriteLine(message);
    }
}
