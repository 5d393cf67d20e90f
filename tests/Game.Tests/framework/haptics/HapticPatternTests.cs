/*
 * Checks the pure conversions of AndroidHapticWrapper, from intensities to amplitudes and from
 * events in seconds to timings in milliseconds, with no device or world.
 */
using Corvel;

namespace Game.Tests.Framework.Haptics;

public sealed class HapticPatternTests
{
    /// <summary>
    /// 0.5 * 255 = 127.5 comes out as 128. Values outside 0 to 1 are held to the range, and zero
    /// and NaN give 1, the lowest amplitude.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(-3f, 1)]
    [InlineData(7f, 255)]
    [InlineData(float.NaN, 1)]
    public void An_intensity_maps_to_an_amplitude_from_1_to_255(float intensity, int amplitude) =>
        Assert.Equal(amplitude, AndroidHapticWrapper.Amplitude(intensity));

    [Fact]
    public void A_pattern_that_starts_late_begins_with_a_silent_pause()
    {
        var converted = AndroidHapticWrapper.Convert(new HapticPattern("late", new HapticEvent(1f, 0f, 0.1f, 0.3f)));

        Assert.Equal([100L, 300L], converted.Pattern);
        Assert.Equal([0, 255], converted.Amplitudes);
        Assert.Equal([100L, 300L], AndroidHapticWrapper.LegacyTimings(converted));
    }

    [Fact]
    public void Gaps_become_pauses_and_touching_events_follow_each_other()
    {
        // The events cover 0 to 0.05 s, 0.05 to 0.15 s and 0.35 to 0.55 s. The first two touch, so
        // only the 200 ms before the third becomes a pause, with amplitude 0.
        var converted = AndroidHapticWrapper.Convert(new HapticPattern("p",
            new HapticEvent(0f, 0f, 0f, 0.05f),
            new HapticEvent(0.5f, 0f, 0.05f, 0.1f),
            new HapticEvent(1f, 0f, 0.35f, 0.2f)));

        Assert.Equal([50L, 100L, 200L, 200L], converted.Pattern);
        Assert.Equal([1, 128, 0, 255], converted.Amplitudes);
        // Without amplitudes the first entry is a wait, so the touching vibrations run as one.
        Assert.Equal([0L, 150L, 200L, 200L], AndroidHapticWrapper.LegacyTimings(converted));
    }
}
