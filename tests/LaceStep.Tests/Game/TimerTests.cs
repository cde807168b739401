/*
 * Tests two layers of timing: GlobalTimer, which turns frame time into ticks of about a second,
 * and Timer, which counts those ticks and reports to callbacks. The first tests drive frames or
 * call MonoUpdate, and the rest raise GlobalTimer.Tick by hand so that no real time is involved.
 * Listeners hear a tick in the order they subscribed, which the later traces depend on. A Timer
 * subscribes when started and normally leaves the tick when it stops or completes.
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
        // Ticks fall on frames 62, 124 and so on up to 620: the period stays at 62 frames without
        // drifting.
        Assert.Equal(Enumerable.Range(1, 10).Select(k => 62 * k), frames);

        int ticks = 0;
        GlobalTimer.Tick.Add(_ => ticks++);
        GlobalTimer.MonoUpdate(5f); // a frame of several seconds
        // Zero-length frames would release any ticks still owed from the five seconds; the total
        // of 1 shows that the surplus is dropped.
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
        // Adds up to 20 seconds of frame time, far more than a tick needs, so the silence comes
        // from the timer not being started.
        for (int i = 0; i < 200; i++)
        {
            GlobalTimer.MonoUpdate(0.1f);
        }

        Assert.Equal(0, ticks);
    }

    /// <summary>
    /// With a duration of 3, ticks one to three report 1, 2, 3 and the fourth completes. With 0 the
    /// first tick completes without a report, and with only two ticks "done" is not reached.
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
        // The second raise shows that the completed timer does not fire again.
        GlobalTimer.Tick.Raise(1);
        Assert.Equal(["done"], seen);
        Assert.Equal(0, GlobalTimer.Tick.Count);
        Assert.False(stopped.IsStarted);
    }

    [Fact]
    public void A_kept_timer_restarted_counts_from_zero_and_hears_the_tick_after_the_others_without_allocating()
    {
        TestGame.Unbooted();
        var seen = new List<string>();
        var timer = new Timer();
        Action done = () => seen.Add("done");
        Action<float> tick = t => seen.Add(t.ToString(System.Globalization.CultureInfo.InvariantCulture));
        timer.StartTimer(done, tick, 3);
        GlobalTimer.Tick.Raise(1);
        GlobalTimer.Tick.Raise(1);
        GlobalTimer.Tick.Add(_ => seen.Add("other"));

        // Started again halfway: from zero, and after the listener that came in meanwhile.
        timer.Restart(done, tick, 3);
        for (int i = 0; i < 5; i++)
        {
            GlobalTimer.Tick.Raise(1);
        }

        // The first two ticks give "1,2". After the restart the other listener comes first, so
        // five ticks read other,1 / other,2 / other,3 / other,done / other.
        Assert.Equal("1,2,other,1,other,2,other,3,other,done,other", string.Join(',', seen));
        Assert.False(timer.IsStarted);

        // A completion that starts the timer again leaves the new count running.
        seen.Clear();
        // Declared before it is assigned so that the lambda can refer to itself.
        Action again = null!;
        again = () =>
        {
            seen.Add("again");
            timer.Restart(null, tick, 1);
        };
        timer.Restart(again, null, 0);
        GlobalTimer.Tick.Raise(1);
        GlobalTimer.Tick.Raise(1);
        Assert.True(timer.IsStarted);
        // The first tick completes the zero-length run and restarts it with a duration of 1; the
        // second reports 1. Completion would need a third, so the timer is still started.
        Assert.Equal("other,again,other,1", string.Join(',', seen));

        // One made to stay on the tick listens while stopped, so starting it again subscribes nothing.
        var kept = new Timer(staysOnTick: true);
        // Counted after construction, so the extra listener found below was added by the first
        // restart and stayed through StopTimer.
        int listeners = GlobalTimer.Tick.Count;
        Assert.Equal(0, Allocations.Of(() =>
        {
            kept.Restart(done, null, 2);
            kept.StopTimer();
        }));
        Assert.Equal(listeners + 1, GlobalTimer.Tick.Count);
        seen.Clear();
        kept.Restart(done, null, 1);
        GlobalTimer.Tick.Raise(1);
        GlobalTimer.Tick.Raise(1);
        kept.StopTimer();
        GlobalTimer.Tick.Raise(1);
        // The earlier timer is still on the tick and ends silently on the first raise, having no
        // completion callback. The kept one completes on the second, and on the third only the
        // other listener is heard.
        Assert.Equal("other,other,done,other", string.Join(',', seen));

        // The global tick made anew, it listens to the new one.
        GlobalTimer.ResetStatics();
        kept.Restart(done, null, 0);
        GlobalTimer.Tick.Raise(1);
        // The reset dropped the former listeners, and the kept timer stays subscribed even after
        // completing, so it is the one left.
        Assert.Equal(1, GlobalTimer.Tick.Count);
        Assert.EndsWith("done", string.Join(',', seen));
    }
}
