/*
 * Checks the percentiles, count and report text of FrameStats against a hundred known frame times.
 */
using LaceStep.Desktop;

namespace LaceStep.Tests.Desktop;

public class FrameStatsTests
{
    [Fact]
    public void The_median_and_99th_percentile_are_nearest_ranks_of_the_frame_times()
    {
        var stats = new FrameStats(4);
        // Added in descending order, so the ranks come out right only if the times are sorted.
        for (int i = 100; i >= 1; i--)
        {
            stats.Add(i);
        }

        Assert.Equal(100, stats.Count);
        Assert.Equal(50, stats.Percentile(0.5));
        Assert.Equal(99, stats.Percentile(0.99));
        Assert.Equal(0, new FrameStats(1).Percentile(0.5));
        Assert.Contains("median 50.00 ms, 99th percentile 99.00 ms", stats.Report());
    }
}
