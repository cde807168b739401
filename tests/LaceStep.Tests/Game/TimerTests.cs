/*
 * Checks the one-second global tick and the countdown timers that subscribe to it. The first test
 * drives ticks through whole frames of a booted game; the others work unbooted and call
 * GlobalTimer.MonoUpdate or raise Tick by hand, so no real time is involved.
 */
using LaceStep.Core;
using LaceStep.Tests.Support;
using Timer = LaceStep.Core.Timer;

namespace LaceStep.Tests.Game;

public class TimerTests
{
    [Fact]
    public void The_global_tick_needs_a_second_plus_one_frame_and_a_long_frame_gives_one_tick()
    {
        var host = TestGame.Boot();
        var frames = new List<int>();
        GlobalTimer.Tick.Add(_ => frames.Add(LaceStep.Engine.Core.Time.FrameCount));
        host.Frames(620);
        // Ticks land on frames 62, 124 and so on up to 620, so 620 frames give exactly ten.
        Assert.Equal(Enumerable.Range(1, 10).Select(k => 62 * k), frames);

        int ticks = 0;
        GlobalTimer.Tick.Add(_ => ticks++);
        GlobalTimer.MonoUpdate(5f); // a frame of several seconds
        // The two zero-length frames would release any ticks still owed from the five seconds; the
        // count staying at 1 shows the surplus is dropped.
        GlobalTimer.MonoUpdate(0f);
        GlobalTimer.MonoUpdate(0f);
        Assert.Equal(1, ticks);
    }

    [Fact]
    public void Before_the_timer_is_started_frames_produce_no_ticks()
    {
        TestGame.Unbooted();
        int ticks = 0;
        GlobalTimer.Tick.Add(_ => ticks++);
        for (int i = 0; i < 200; i++)
        {
            GlobalTimer.MonoUpdate(0.1f);
        }

        Assert.Equal(0, ticks);
    }

    /// <summary>
    /// Duration 3 reports 1, 2, 3 and completes on the fourth tick, ignoring the other six;
    /// duration 0 completes on the first; two ticks of three never complete.
    /// </summary>
    [Theory]
    [InlineData(3, 10, "1,2,3,done")]
    [InlineData(0, 5, "done")]
    [InlineData(3, 2, "1,2")]
    public void A_timer_reports_each_tick_then_completes_on_the_tick_after(int duration, int globalTicks, string expected)
    {
        TestGame.Unbooted();
        var seen = new List<string>();
        var timer = new Timer();
        timer.StartTimer(() => seen.Add("done"), t => seen.Add(t.ToString(System.Globalization.CultureInfo.InvariantCulture)), duration);
        for (int i = 0; i < globalTicks; i++)
        {
            GlobalTimer.Tick.Raise(1);
        }

        Assert.Equal(expected, string.Join(',', seen));
    }

    [Fact]
    public void A_stopped_or_completed_timer_leaves_the_global_tick()
    {
        TestGame.Unbooted();
        var seen = new List<string>();
        var stopped = new Timer();
        stopped.StartTimer(() => seen.Add("stopped done"), _ => seen.Add("stopped tick"), 5);
        var completed = new Timer();
        completed.StartTimer(() => seen.Add("done"), null, 0);
        Assert.Equal(2, GlobalTimer.Tick.Count);

        stopped.StopTimer();
        GlobalTimer.Tick.Raise(1);
        // The second raise shows that a completed timer does not complete twice.
        GlobalTimer.Tick.Raise(1);
        Assert.Equal(["done"], seen);
        Assert.Equal(0, GlobalTimer.Tick.Count);
        Assert.False(stopped.IsStarted);
    }
}
