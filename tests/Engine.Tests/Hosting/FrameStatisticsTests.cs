/*
 * Checks the timing and allocation figures that FrameStatistics keeps for steady frames. Frames
 * are either recorded directly with chosen numbers, or run through HeadlessHost with a SteadyWhen
 * callback deciding which of them count. The last test also measures the recorder itself, so its
 * bookkeeping can't distort the allocation figures it reports.
 */
using Engine.Hosting;

namespace Engine.Tests.Hosting;

[Collection(AllocationMeasurementsCollection.Name)]
public sealed class FrameStatisticsTests
{
    [Fact]
    public void Percentiles_and_allocations_cover_only_the_steady_frames()
    {
        var stats = new FrameStatistics();
        // 98 frames of 100 µs, one of 900 µs and one of 5 ms; one of them allocates.
        for (var i = 0; i < 98; i++) stats.RecordSteady(100, 0);
        stats.RecordSteady(900, 64);
        stats.RecordSteady(5000, 0);

        Assert.Equal(100, stats.SteadyFrames);
        // Of 100 frames the 99th in order of length is the 900 µs one, so 0.99 lands there and
        // only 1.0 reaches 5000. The extra 0.25 shows that the lower figures are approximate,
        // while the longest is exact.
        Assert.Equal(100.25, stats.SteadyPercentileMicroseconds(0.5), 2);
        Assert.Equal(900.25, stats.SteadyPercentileMicroseconds(0.99), 2);
        Assert.Equal(5000, stats.SteadyPercentileMicroseconds(1.0), 2);
        Assert.Equal(5000, stats.SteadyMaxMicroseconds);
        Assert.Equal(64, stats.SteadyAllocatedBytes);
        Assert.Equal(64, stats.SteadyMaxAllocatedBytes);
        Assert.Equal(1, stats.SteadyAllocatingFrames);
        Assert.Equal(0.64, stats.SteadyMeanAllocatedPerFrame, 6);
    }

    [Fact]
    public void Without_steady_frames_every_figure_is_zero_and_frames_longer_than_the_histogram_still_count()
    {
        var stats = new FrameStatistics();
        Assert.Equal(0, stats.SteadyPercentileMicroseconds(0.5));
        // Four times the histogram's range must come back as recorded, not cut to the range.
        stats.RecordSteady(FrameStatistics.HistogramMicroseconds * 4, 0);
        Assert.Equal(FrameStatistics.HistogramMicroseconds * 4, stats.SteadyPercentileMicroseconds(0.99));
    }

    [Fact]
    public void The_host_asks_after_each_frame_whether_it_was_steady_and_measures_it_without_allocating()
    {
        var world = TestWorlds.Create();
        var steady = false;
        var stats = new FrameStatistics { SteadyWhen = () => steady };
        HeadlessHost.Run(world, 200, frame =>
        {
            steady = frame >= 100; // read for the next frame
            return false;
        }, stats);

        Assert.Equal(200, stats.FramesRun);
        Assert.Equal(100, stats.SteadyFrames);
        Assert.True(stats.SteadyPercentileMicroseconds(0.5) > 0);

        // Recording itself allocates nothing.
        Assert.Equal(0, Allocations.LeastOf(() =>
        {
            // The flag is still true after the run, so each of these pairs counts as steady; the
            // total below includes one run more than Allocations.Rounds.
            for (var i = 0; i < 1000; i++)
            {
                stats.BeginFrame();
                stats.EndFrame();
            }
        }));
        Assert.Equal(100 + (1 + Allocations.Rounds) * 1000, stats.SteadyFrames);
    }
}
