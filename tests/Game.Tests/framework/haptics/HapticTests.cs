/*
 * Exercises the static Haptic service from a play call down to the text of the vibrator call, or
 * to the camera shake when there is no vibrator. StartWithVibrator installs a FakeVibrator in the
 * world's interop and starts the service; other tests call Haptic.Init themselves, without a
 * vibrator or without a wrapper. The on/off switch lives in the save data, so it outlasts a world
 * whose data directory is kept. Frames matter only to the shake, since the handler test brings its
 * own clock.
 */
using System.Numerics;
using Corvel;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Framework.Haptics;

public sealed class HapticTests : IDisposable
{
    private EffectsTestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The fake is registered before the wrapper is created and the service started, so the device
    /// is there whenever they look for it.
    /// </summary>
    private FakeVibrator StartWithVibrator(int sdkVersion = 30)
    {
        var vibrator = FakeVibrator.Install(t.World.Interop, sdkVersion);
        Haptic.Init(t.World, new AndroidHapticWrapper(t.World.Interop, t.World.Log));
        return vibrator;
    }

    [Fact]
    public void The_presets_reach_the_vibrator_as_one_shot_effects_with_their_amplitudes()
    {
        var vibrator = StartWithVibrator();
        Haptic.Play(Haptic.HAPTIC_LIGHT);
        Haptic.Play(Haptic.HAPTIC_HARD);
        Haptic.Play(0f, 1f); // no length, no pulse

        // Lengths are in milliseconds, and amplitudes run from 1 to 255: the hard preset's 153 is
        // 0.6 * 255. The play with zero length adds no entry.
        Assert.Equal(["vibrate(createOneShot(50, 1))", "vibrate(createOneShot(120, 153))"], vibrator.Calls);
        Assert.True(Haptic.IsInitialized);
    }

    [Fact]
    public void Older_platforms_get_plain_lengths_and_patterns_that_start_with_a_vibration()
    {
        // VibrationEffect came with Android API level 26, so at 25 the wrapper has to use the
        // plain vibrate calls.
        var vibrator = StartWithVibrator(sdkVersion: 25);
        Haptic.Play(Haptic.HAPTIC_MEDIUM);
        Haptic.Play(Haptic.PATTERN_LIGHT.ID);

        // The pattern opens with a wait of 0 ms, because the old call reads its first entry as a
        // pause; -1 means no repeat.
        Assert.Equal(["vibrate(80)", "vibrate([0 300], -1)"], vibrator.Calls);
    }

    [Fact]
    public void With_haptics_switched_off_nothing_reaches_the_device_and_the_switch_survives_a_restart()
    {
        var vibrator = StartWithVibrator();
        Haptic.IsActive = false;
        Haptic.Play(Haptic.HAPTIC_HARD);
        Haptic.Play(Haptic.PATTERN_LIGHT);
        // The handler obeys the same switch as direct plays.
        new HapticHandler { duration = 0.1f, intensity = 1f }.Play();
        Assert.Empty(vibrator.Calls);

        SaveController.Save(forceSave: true, useThreads: false);
        var directory = t.DataDirectory;
        t.Dispose(deleteData: false);
        t = new EffectsTestWorld(directory);
        // Takes the fake of the second world, so the last check reads the device that this world
        // would reach.
        vibrator = StartWithVibrator();

        Assert.False(Haptic.IsActive);
        Haptic.Play(Haptic.HAPTIC_LIGHT);
        Assert.Empty(vibrator.Calls);
    }

    [Fact]
    public void Changing_the_switch_is_announced_and_logged_when_verbose()
    {
        StartWithVibrator();
        // The state messages are logged only in verbose mode, so this has to come before the
        // switch is moved.
        Haptic.EnableVerboseLogging();
        var seen = new List<bool>();
        Haptic.StateChanged += seen.Add;

        Haptic.IsActive = false;
        Haptic.IsActive = true;

        Assert.Equal([false, true], seen);
        Assert.Contains("[Haptic]: Haptic state changed: Disabled", t.Log.Messages(Engine.Diagnostics.LogLevel.Info));
        Assert.Contains("[Haptic]: Haptic state changed: Active", t.Log.Messages(Engine.Diagnostics.LogLevel.Info));
        Assert.True(SaveController.GetSaveObject<HapticSave>("haptic")!.IsActive);
    }

    [Fact]
    public void A_failing_device_is_logged_and_the_game_goes_on()
    {
        var vibrator = StartWithVibrator();
        // Set after the start, so only the two plays meet the failure. Each catches it and logs
        // its own message, one for pulses and one for patterns.
        vibrator.Fail = true;

        Haptic.Play(Haptic.HAPTIC_LIGHT);
        Haptic.Play("light");

        Assert.Equal(["[Haptic]: Failed to play haptic!", "[Haptic]: Failed to play pattern with ID: light!"], t.Log.Errors);
    }

    [Fact]
    public void Without_a_vibrator_plays_are_skipped_quietly_and_the_camera_shakes_a_little_instead()
    {
        var camera = new SceneObject(t.World, "Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 11f, -9f);
        Haptic.Init(t.World, new AndroidHapticWrapper(t.World.Interop, t.World.Log));
        Assert.Empty(t.Log.Errors);
        Assert.NotNull(Haptic.Shake);

        Haptic.Play(Haptic.HAPTIC_HARD);
        t.Frames(1);
        var offset = Haptic.Shake!.AppliedOffset;
        // The lower bound proves that the camera moved, the upper that it moved by at most 0.15
        // units.
        Assert.InRange(offset.Length(), 1e-5f, 0.15f);
        // The shake is added to the camera's own position, so taking the offset away gives back
        // the exact place.
        Assert.Equal(new Vector3(0f, 11f, -9f) + offset, camera.Transform.Position);

        // 13 frames in all are about 0.22 s, longer than the 0.12 s hard pulse, so the shake has
        // ended.
        t.Frames(12);
        Assert.False(Haptic.Shake.IsShaking);
        Assert.Equal(new Vector3(0f, 11f, -9f), camera.Transform.Position);

        // The switch stops the shake as well as the vibrator.
        Haptic.IsActive = false;
        Haptic.Play(Haptic.HAPTIC_HARD);
        Assert.False(Haptic.Shake.IsShaking);
    }

    [Fact]
    public void Pulses_on_the_desktop_and_the_shake_they_give_allocate_nothing_once_warm()
    {
        new SceneObject(t.World, "Camera").AddComponent<Camera>();
        Haptic.Init(t.World, new AndroidHapticWrapper(t.World.Interop, t.World.Log));
        // Plays and shakes for 60 frames first, so that one-time allocations fall outside the
        // measurement.
        for (var i = 0; i < 60; i++)
        {
            Haptic.Play(Haptic.HAPTIC_LIGHT);
            t.Frames(1);
        }

        Assert.Equal(0, Allocations.LeastOf(() =>
        {
            for (var i = 0; i < 210; i++)
            {
                // A pulse comes on every 5th frame and a pattern on every 7th, so both fall on the
                // same frame at 0, 35, 70 and so on.
                if (i % 5 == 0) Haptic.Play(Haptic.HAPTIC_MEDIUM);
                if (i % 7 == 0) Haptic.Play("light");
                t.Frames(1);
            }
        }));
    }

    [Fact]
    public void Without_a_wrapper_the_platform_is_reported_unsupported()
    {
        Haptic.Init(t.World, null);
        Haptic.Play(Haptic.HAPTIC_LIGHT);
        // Init and the play after it give a single warning between them.
        Assert.Equal(["[Haptic]: Unsupported platform"], t.Log.Warnings);
        Assert.False(Haptic.IsInitialized);
    }

    [Fact]
    public void The_handler_grows_stronger_over_rapid_repeats_and_starts_low_after_a_pause()
    {
        var vibrator = StartWithVibrator();
        // The handler reads time through its clock delegate, which captures this variable, so the
        // test sets the time without stepping frames.
        var now = 10f;
        var handler = new HapticHandler
        {
            duration = 0.05f, advancedSettings = true, minDelay = 0.05f, dynamicIntensity = true,
            intensityRange = new FloatRange(0f, 1f), intensitySteps = 2, intensityResetTime = 0.5f, clock = () => now,
        };
        // With two steps over 0 to 1, the plays at 10, 10.1 and 10.2 have intensities 0, 0.5 and
        // 1, or amplitudes 1, 128 and 255. 10.3 stays at the top, and 11 comes 0.7 s later, past
        // the 0.5 s reset, so it starts at 1 again.
        foreach (var at in new[] { 10f, 10.02f, 10.1f, 10.2f, 10.3f, 11f })
        {
            now = at;
            handler.Play();
        }
        // 10.02 is inside the minimum delay; 11 comes after the reset time.
        Assert.Equal(
        [
            "vibrate(createOneShot(50, 1))", "vibrate(createOneShot(50, 128))", "vibrate(createOneShot(50, 255))",
            "vibrate(createOneShot(50, 255))", "vibrate(createOneShot(50, 1))",
        ], vibrator.Calls);
    }
}
