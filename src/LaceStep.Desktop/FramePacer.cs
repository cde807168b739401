using System.Diagnostics;

namespace LaceStep.Desktop;

/// <summary>
/// Keeps the window's frames to their rate, and lowers the rate while the picture stands still:
/// at the display's rate while something moves; paused, minimised, in the background or on an end
/// page whose animations are over, ten frames a second, and at once when input comes (on X the
/// window library then waits for the window's events and <see cref="StillTicker"/> wakes it;
/// elsewhere a still frame simply waits its tenth of a second). The waits for the rate are the
/// pacer's own (the window library's frame cap is off), so the work of a frame is known for --stats.
/// </summary>
internal sealed class FramePacer : IDisposable
{
    /// <summary>How long an end page is drawn at the full rate: its title and button take this long to come in.</summary>
    public static readonly TimeSpan EndPageSettles = TimeSpan.FromSeconds(1.5);

    private readonly StillTicker? _ticker;
    private long _frameStart = Stopwatch.GetTimestamp();
    private bool _waitingForEvents;

    public FramePacer(StillTicker? ticker) => _ticker = ticker;

    /// <summary>
    /// Milliseconds of work in the latest frame, waits left out; null when the frame slept in the
    /// window library's wait for events, which its time cannot be told from.
    /// </summary>
    public double? LastWorkMs { get; private set; }

    /// <summary>Whether a window in this state needs frames only at the low rate.</summary>
    public static bool PictureIsStill(bool paused, bool minimised, bool onEndPage, TimeSpan onEndPageFor) =>
        paused || minimised || (onEndPage && onEndPageFor >= EndPageSettles);

    /// <summary>
    /// Ends a frame: notes its work, then waits for the next one. <paramref name="fps"/> 0 runs
    /// moving frames unpaced; a still frame comes at the low rate or on input either way.
    /// </summary>
    public void EndFrame(int fps, bool still)
    {
        var work = Stopwatch.GetElapsedTime(_frameStart);
        LastWorkMs = _waitingForEvents ? null : work.TotalMilliseconds;

        // The next frame ends in the window library's wait for events while the picture is still.
        bool wait = still && _ticker is not null;
        if (wait != _waitingForEvents)
        {
            _waitingForEvents = wait;
            if (wait)
            {
                Raylib_cs.Raylib.EnableEventWaiting();
            }
            else
            {
                Raylib_cs.Raylib.DisableEventWaiting();
            }

            if (_ticker is not null)
            {
                _ticker.Running = wait;
            }
        }

        if (!wait)
        {
            var interval = still ? StillTicker.Interval : fps > 0 ? TimeSpan.FromSeconds(1.0 / fps) : TimeSpan.Zero;
            WaitUntil(_frameStart, interval);
        }

        _frameStart = Stopwatch.GetTimestamp();
    }

    public void Dispose() => _ticker?.Dispose();

    /// <summary>Sleeps to within half a millisecond of the deadline, then yields the rest away, as the window library's own cap does.</summary>
    private static void WaitUntil(long start, TimeSpan interval)
    {
        while (true)
        {
            var left = interval - Stopwatch.GetElapsedTime(start);
            if (left <= TimeSpan.Zero)
            {
                return;
            }

            if (left > TimeSpan.FromMilliseconds(1))
            {
                Thread.Sleep(left - TimeSpan.FromMilliseconds(0.5));
            }
            else
            {
                Thread.Yield();
            }
        }
    }
}
