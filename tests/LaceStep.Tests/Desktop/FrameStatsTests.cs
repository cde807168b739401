/*
 * Checks the frame time figures and the frame work report, the rule for when the picture counts as
 * still, and the stored edge smoothing choice. The tests feed made-up values straight in, so no
 * window is opened.
 */
using LaceStep.Desktop;

namespace LaceStep.Tests.Desktop;

public class FrameStatsTests
{
    [Fact]
    public void The_median_and_99th_percentile_are_nearest_ranks_of_the_frame_times()
    {
        var stats = new FrameStats(4);
        // Adds the times in falling order, so the percentiles must come from sorting. A hundred
        // values also show that the 4 given above is no upper limit.
        for (int i = 100; i >= 1; i--)
        {
            stats.Add(i);
        }

        Assert.Equal(100, stats.Count);
        // Nearest rank picks a recorded time without interpolating: 0.5 of 100 values is the 50th
        // smallest, here 50.
        Assert.Equal(50, stats.Percentile(0.5));
        Assert.Equal(99, stats.Percentile(0.99));
        // Without frames the result is 0, not an exception.
        Assert.Equal(0, new FrameStats(1).Percentile(0.5));
        Assert.Contains("median 50.00 ms, 99th percentile 99.00 ms", stats.Report());
    }
}

public class FramePacingTests
{
    /// <summary>
    /// The seconds count only on an end page, where the limit lies between 0.5 and 1.5; pausing or
    /// minimising counts at once.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 0.0, false)] // playing
    [InlineData(true, false, false, 0.0, true)] // paused (by the player or the window's focus)
    [InlineData(false, true, false, 0.0, true)] // minimised
    [InlineData(false, false, true, 0.5, false)] // an end page still coming in
    [InlineData(false, false, true, 1.5, true)] // an end page whose animations are over
    public void The_picture_counts_as_still_when_paused_minimised_or_on_a_settled_end_page(
        bool paused, bool minimised, bool endPage, double seconds, bool still) =>
        Assert.Equal(still, FramePacer.PictureIsStill(paused, minimised, endPage, TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void The_report_names_the_longest_frame_of_work_and_where_it_was()
    {
        var stats = new FrameStats(8);
        stats.FrameDone(90, 0, 1, 1, "GamePage"); // the first frame carries the start-up and is not counted
        stats.FrameDone(4, 1, 1, 1, "GamePage");
        stats.FrameDone(12.5, 2, 1, 2, "FinishPage");
        stats.FrameDone(6, 3, 2, 2, "GamePage");

        Assert.Equal(12.5, stats.LongestWorkMs);
        Assert.Contains("longest frame 12.50 ms of work at frame 2 (level change 1 to 2)", stats.Report());
        // The two changes are frame 2, with a new level and page, and frame 3, which only returns
        // to GamePage. The longer took 12.5 ms.
        Assert.Contains("longest at 2 level or page changes 12.50 ms", stats.Report());
    }
}

public class GraphicsSettingsTests
{
    /// <summary>
    /// A missing value means off without complaint; an unknown one also gives 0, but with a problem
    /// that names it.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(0, 0, false)]
    [InlineData(2, 2, false)]
    [InlineData(4, 4, false)]
    [InlineData(3, 0, true)]
    [InlineData(8, 0, true)]
    [InlineData(-1, 0, true)]
    public void The_stored_edge_smoothing_is_read_and_an_unknown_value_is_named(int? stored, int samples, bool named)
    {
        var store = new LaceStep.Engine.Storage.MemoryKeyValueStore();
        if (stored is { } v)
        {
            store.SetInt(LaceStep.Core.GraphicsSettings.MsaaKey, v);
        }

        Assert.Equal(samples, LaceStep.Core.GraphicsSettings.Msaa(store, out string? problem));
        Assert.Equal(named, problem is not null);
        if (named)
        {
            Assert.Contains($"is {stored}", problem);
        }
    }

    /// <summary>
    /// The unknown value 3 steps to off, so a bad setting leads back into the cycle.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "2X")]
    [InlineData(2, 4, "4X")]
    [InlineData(4, 0, "OFF")]
    [InlineData(3, 0, "OFF")]
    public void Each_step_of_edge_smoothing_goes_to_the_next_choice_and_after_the_last_back_to_off(int from, int to, string shown)
    {
        Assert.Equal(to, LaceStep.Core.GraphicsSettings.NextMsaa(from));
        Assert.Equal(shown, LaceStep.Core.GraphicsSettings.MsaaName(to));
    }
}
