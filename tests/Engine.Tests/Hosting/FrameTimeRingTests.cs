/*
 * Checks FrameTimeRing, which holds the newest frame durations up to its capacity and answers
 * means and percentiles over them. Each test records a short list of seconds and reads the figures
 * back.
 */
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public sealed class FrameTimeRingTests
{
    [Fact]
    public void The_recent_mean_covers_the_newest_frames_of_the_span_and_old_frames_leave_the_ring()
    {
        var ring = new FrameTimeRing(capacity: 4);
        foreach (var s in new[] { 0.5f, 0.01f, 0.01f, 0.02f, 0.02f }) ring.Record(s);

        Assert.Equal(4, ring.Count);
        Assert.Equal(5, ring.Recorded);
        Assert.Equal(0.02f, ring.RecentMeanSeconds(0.03f), 4);     // the two newest frames reach the span
        Assert.Equal(0.015f, ring.RecentMeanSeconds(10f), 4);     // the 0.5 s frame has left the ring
        // The longest duration outlives the ring: 0.5 s is still reported after its frame was
        // pushed out.
        Assert.Equal(0.5f, ring.LongestSeconds);
    }

    [Theory]
    [InlineData(0.5, 0.02f)]
    [InlineData(0.99, 0.1f)]
    [InlineData(0.0, 0.01f)]
    public void Percentiles_are_taken_over_the_held_frames(double fraction, float expected)
    {
        var ring = new FrameTimeRing();
        // Sorted, these are 0.01, 0.02, 0.02, 0.03, 0.1: the middle one answers 0.5, the ends
        // answer 0.0 and 0.99.
        foreach (var s in new[] { 0.02f, 0.01f, 0.1f, 0.02f, 0.03f }) ring.Record(s);
        Assert.Equal(expected, ring.Percentile(fraction), 4);
    }

    [Fact]
    public void Nonsense_durations_are_ignored_and_an_empty_ring_reads_zero()
    {
        var ring = new FrameTimeRing();
        ring.Record(float.NaN);
        ring.Record(-1f);
        ring.Record(float.PositiveInfinity);
        Assert.Equal(0, ring.Count);
        Assert.Equal(0f, ring.RecentMeanSeconds(0.5f));
        Assert.Equal(0f, ring.Percentile(0.5));
    }
}
