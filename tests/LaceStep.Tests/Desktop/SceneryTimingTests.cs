/*
 * Checks the timer that measures what drawing the scenery costs by pairing a frame with it and a
 * frame without. A test reads DrawsScenery to learn what the coming frame should draw, then
 * reports that frame's times through FrameDrawn, which moves the timer on. Made-up times stand in
 * for real drawing, so the expected differences are exact.
 */
using LaceStep.Desktop;

namespace LaceStep.Tests.Desktop;

public class SceneryTimingTests
{
    /// <summary>
    /// An empty value and "0" leave the timing off. The lookup answers only to
    /// SceneryTiming.Variable, so reading another name would find null.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("yes", true)]
    public void Only_a_value_in_the_environment_turns_the_timing_on(string? value, bool on) =>
        Assert.Equal(on, SceneryTiming.FromEnvironment(name => name == SceneryTiming.Variable ? value : null) is not null);

    [Fact]
    public void Pairs_turn_their_order_and_each_counts_with_minus_without()
    {
        var timing = new SceneryTiming();

        // The drawing costs 10 ms plus a cost that climbs by 1 ms a frame, and the scenery 2 ms:
        // taken in turns, the climb falls on both orders alike and the median is the scenery's.
        var order = new List<bool>();
        // Two frames make a pair, and the warm-up pairs are dropped, which leaves 40 to count.
        int frames = 2 * (SceneryTiming.WarmUpPairs + 40);
        for (int frame = 0; frame < frames; frame++)
        {
            // Must be read before FrameDrawn, which may change it for the next frame.
            bool with = timing.DrawsScenery;
            order.Add(with);
            timing.FrameDrawn(10 + frame + (with ? 2 : 0), with ? 7 : 3, worldHasScenery: true, piecesDrawn: with ? 18 : 0);
        }

        Assert.Equal([true, false, false, true, true, false], order.Take(6));
        Assert.Equal(40, timing.Count);
        var d = timing.Differences();
        // Pair 0 draws with scenery first: 12 - 11 = 1. Pair 1 draws without first: 15 - 12 = 3.
        // Half the pairs give each value, so the median falls midway, at 2.
        Assert.Equal([1.0, 3.0], d.Distinct());
        Assert.Equal(2.0, SceneryTiming.Quantile(d, 0.5));
        Assert.Contains("40 pairs of frames; the scenery costs a median 2.000 ms", timing.Report(glFinished: true));
        // The average covers only frames that drew scenery; over all frames it would be 9.
        Assert.Contains("18.0 pieces drawn a frame", timing.Report(glFinished: true));
        Assert.All(timing.Differences(processor: true), p => Assert.Equal(4.0, p));
        Assert.Contains("processor time of all threads: a median 4.000 ms a frame more", timing.Report(glFinished: true));
        Assert.Contains("not waited for", timing.Report(glFinished: false));
    }

    [Fact]
    public void Pairs_without_scenery_in_the_world_and_the_first_pairs_with_it_are_not_counted()
    {
        var timing = new SceneryTiming();

        // The start-up scene: no scenery, then a pair half in it; then the warm-up, then 5 pairs counted.
        for (int frame = 0; frame < 20; frame++)
        {
            timing.FrameDrawn(50, 50, worldHasScenery: false, piecesDrawn: 0);
        }

        timing.FrameDrawn(50, 50, worldHasScenery: false, piecesDrawn: 0);
        // This pair is half without scenery, so it must not use up a warm-up place either, or the
        // count below would be 6.
        timing.FrameDrawn(50, 50, worldHasScenery: true, piecesDrawn: 0);
        Assert.Contains("no pair", timing.Report(glFinished: true));
        for (int pair = 0; pair < SceneryTiming.WarmUpPairs + 5; pair++)
        {
            timing.FrameDrawn(timing.DrawsScenery ? 5 : 4, 0, worldHasScenery: true, piecesDrawn: 0);
            timing.FrameDrawn(timing.DrawsScenery ? 5 : 4, 0, worldHasScenery: true, piecesDrawn: 0);
        }

        Assert.Equal(5, timing.Count);
        // Each counted pair gives 5 - 4 = 1, while a start-up pair that slipped in would show as
        // 50 - 50 = 0.
        Assert.All(timing.Differences(), d => Assert.Equal(1.0, d));
    }
}
