/*
 * Checks how an engine component's routines start, wait, stop, fail and restart. A test builds an
 * engine with TestGame.Engine(), puts a component on a GameObject, starts an iterator and steps
 * frames by hand with Frame or Frames. The iterators write name@frame entries to Host.Log, so
 * comparing that list checks the order and the frame of each resume together. StartRoutine runs
 * the body at once up to its first yield, which is why a routine started before any frame logs
 * frame 0. Starter and Restarter make their calls from Update, inside a frame.
 */
using System.Collections;
using LaceStep.Engine.Core;
using LaceStep.Engine.Routines;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Engine;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public readonly List<string> Log = [];
    }

    private static IEnumerator Steps(Host h)
    {
        h.Log.Add($"start@{Time.FrameCount}");
        yield return null;
        h.Log.Add($"next@{Time.FrameCount}");
        yield return new WaitForSeconds(0.1f);
        h.Log.Add($"seconds@{Time.FrameCount}");
        yield return WaitForEndOfFrame.Instance;
        h.Log.Add($"end@{Time.FrameCount}");
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_then_resumes_at_each_wait()
    {
        var host = TestGame.Engine();
        var h = new GameObject("h").AddComponent<Host>();
        host.Frame(); // frame 1
        var handle = h.StartRoutine(Steps(h));
        host.Frames(12); // frames 2..13 at 1/60 s
        // Started at t = 1/60; 0.1 s later is t = 7/60, reached in frame 7 (floating slack allowed).
        Assert.Equal("start@1", h.Log[0]);
        // yield return null waits one frame: started in frame 1, resumed in frame 2.
        Assert.Equal("next@2", h.Log[1]);
        // The wait is yielded in frame 2, and 0.1 s is 6 frames of 1/60 s, so it ends in frame 8.
        Assert.Equal("seconds@8", h.Log[2]);
        // The end of frame 8 comes after the resume that asked for it, so this wait costs no extra
        // frame.
        Assert.Equal("end@8", h.Log[3]);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Stopping_ends_a_routine_and_stopping_again_does_nothing()
    {
        var host = TestGame.Engine();
        var h = new GameObject("h").AddComponent<Host>();
        var handle = h.StartRoutine(Steps(h));
        handle.Stop();
        // Twenty frames outlast the whole of Steps, so a routine that survived the stop would have
        // logged more than its start.
        host.Frames(20);
        Assert.Equal(["start@0"], h.Log);
        handle.Stop();
        h.StopRoutine(handle);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_for_good()
    {
        var host = TestGame.Engine();
        var h = new GameObject("h").AddComponent<Host>();
        var handle = h.StartRoutine(Steps(h));
        h.GameObject.SetActive(false);
        host.Frames(3);
        h.GameObject.SetActive(true);
        host.Frames(20);
        Assert.Equal(["start@0"], h.Log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine()
    {
        var host = TestGame.Engine();
        var h = new GameObject("h").AddComponent<Host>();
        h.StartRoutine(Outer(h));
        host.Frames(20);
        // Outer yields the bare iterator without calling StartRoutine on it. "inner" coming first
        // shows that Outer was held until Inner had ended.
        Assert.Equal(["inner", "outer"], h.Log.Where(l => !l.Contains('@')));

        static IEnumerator Outer(Host h)
        {
            yield return Inner(h);
            h.Log.Add("outer");
        }

        static IEnumerator Inner(Host h)
        {
            yield return new WaitForSeconds(0.05f);
            h.Log.Add("inner");
        }
    }

    /// <summary>
    /// Zero, negative, NaN and shorter-than-a-frame waits must all behave alike. The routine starts
    /// in the Update of frame 1, and resuming it in that same frame would log resume@1.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(0.001f)]
    public void A_wait_for_seconds_yielded_from_update_lasts_at_least_until_the_next_frame(float seconds)
    {
        var host = TestGame.Engine();
        var h = new GameObject("h").AddComponent<Host>();
        var starter = h.GameObject.AddComponent<Starter>();
        starter.Routine = Wait(h, seconds);
        host.Frames(3);
        Assert.Equal(["yield@1", "resume@2"], h.Log);

        static IEnumerator Wait(Host h, float seconds)
        {
            h.Log.Add($"yield@{Time.FrameCount}");
            yield return new WaitForSeconds(seconds);
            h.Log.Add($"resume@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Ended_routines_are_dropped_so_a_long_run_does_not_grow()
    {
        var host = TestGame.Engine();
        var h = new GameObject("h").AddComponent<Host>();
        for (int round = 0; round < 50; round++)
        {
            for (int i = 0; i < 20; i++)
            {
                // i % 3 gives bodies with 0, 1 or 2 waits. Those with none end inside
                // StartRoutine, and the longest needs two more frames, so the three frames of each
                // round finish them all.
                h.StartRoutine(Short(i % 3));
            }

            host.Frames(3);
        }

        Assert.Equal(0, host.Runtime.Routines.Count);

        static IEnumerator Short(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                yield return null;
            }
        }
    }

    private sealed class Starter : Component
    {
        public IEnumerator? Routine;

        protected override void Update()
        {
            if (Routine is not null)
            {
                StartRoutine(Routine);
                // Cleared so that the iterator is started once, not handed over again in each
                // later Update.
                Routine = null;
            }
        }
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended()
    {
        var host = TestGame.Engine();
        var h = new GameObject("h").AddComponent<Host>();
        var handle = h.StartRoutine(Bad());
        host.Frames(2);
        Assert.False(handle.IsRunning);
        Assert.True(host.Log.Contains(LaceStep.Engine.Diagnostics.LogLevel.Error, "routine"));

        static IEnumerator Bad()
        {
            // This wait moves the throw out of the StartRoutine call and into a frame, where the
            // engine has to catch it.
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
    }

    /// <summary>A routine body that can be played again: two frames, then it ends.</summary>
    private sealed class Replayable(Host? h) : IEnumerator
    {
        private int _at;

        /// <summary>
        /// Counts MoveNext calls, not whole plays, and Reset leaves it alone.
        /// </summary>
        public int Runs { get; private set; }

        public object? Current => null;

        public bool MoveNext()
        {
            h?.Log.Add($"{_at}@{Time.FrameCount}");
            Runs++;
            // The calls that log 0 and 1 return true and the one that logs 2 returns false, so a
            // play is three calls.
            return ++_at < 3;
        }

        /// <summary>
        /// A restart depends on this. The enumerator of an ordinary iterator method throws
        /// NotSupportedException from Reset.
        /// </summary>
        public void Reset() => _at = 0;
    }

    private sealed class Restarter : Component
    {
        public RoutineHandle? Kept;

        protected override void Update()
        {
            if (Kept is not null && !Kept.IsRunning)
            {
                RestartRoutine(Kept);
            }
        }
    }

    [Fact]
    public void A_kept_routine_restarts_from_its_start_as_a_new_one_would_and_allocates_nothing()
    {
        var host = TestGame.Engine();
        var h = new GameObject("h").AddComponent<Host>();
        var handle = h.StartRoutine(new Replayable(h));
        host.Frames(3);
        Assert.False(handle.IsRunning);

        // Played again from its start: at once up to its first wait, then once a frame.
        h.RestartRoutine(handle);
        host.Frames(3);
        Assert.Equal(["0@0", "1@1", "2@2", "0@3", "1@4", "2@5"], h.Log);

        // A running one goes on; a stopped one restarted in the same frame runs once at the restart
        // and waits for the next frame's pass, as a routine started then would.
        h.Log.Clear();
        h.RestartRoutine(handle);
        h.RestartRoutine(handle);
        handle.Stop();
        h.RestartRoutine(handle);
        host.Frames(2);
        // The first restart logs 0@6, the second finds it running and adds nothing, and the one
        // after Stop logs 0@6 again.
        Assert.Equal(["0@6", "0@6", "1@7", "2@8"], h.Log);
        Assert.Equal(0, host.Runtime.Routines.Count);

        // Restarted from a frame's update, again and again, it allocates nothing.
        var r = h.GameObject.AddComponent<Restarter>();
        // With a null host, h?.Log.Add skips building its string too, so the body itself allocates
        // nothing in the measured frames.
        var body = new Replayable(null);
        r.Kept = r.StartRoutine(body);
        Assert.Equal(0, Allocations.Of(() => host.Frames(30)));
        Assert.Equal(1, host.Runtime.Routines.Count);
        // More than 40 calls at three a play means at least 13 full plays, so the zero above was
        // measured across real restarts.
        Assert.True(body.Runs > 40);

        var other = new GameObject("other").AddComponent<Host>();
        // A handle can be restarted only through the component that started it.
        Assert.Throws<ArgumentException>(() => other.RestartRoutine(handle));
    }
}
