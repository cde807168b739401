using System.Diagnostics;

namespace LaceStep.Desktop;

/// <summary>
/// Keeps the window's frames to their rate, and lowers the rate while the picture stands still:
/// at the display's rate while something moves; paused, minimised, in the background or on an end
/// page whose animations are over, a frame every <see cref="StillInterval"/> or as soon as input
/// comes. The waits are the pacer's own (the window library's frame cap is off), so the work of
/// each frame, without its wait, is known for --stats.
/// </summary>
internal sealed class FramePacer : IDisposable
{
    /// <summary>Time between frames while nothing moves: 10 frames a second.</summary>
    public static readonly TimeSpan StillInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>How long an end page is drawn at the full rate: its title and button take this long to come in.</summary>
    public static readonly TimeSpan EndPageSettles = TimeSpan.FromSeconds(1.5);

    private readonly InputWaker? _waker;
    private long _frameStart = Stopwatch.GetTimestamp();

    public FramePacer(InputWaker? waker) => _waker = waker;

    /// <summary>Whether the latest frame was paced as still.</summary>
    public bool IsStill { get; private set; }

    /// <summary>Milliseconds of work in the latest frame: from its start to <see cref="EndFrame"/>, waits left out.</summary>
    public double LastWorkMs { get; private set; }

    /// <summary>Whether a window in this state needs frames only at the low rate.</summary>
    public static bool PictureIsStill(bool paused, bool minimised, bool onEndPage, TimeSpan onEndPageFor) =>
        paused || minimised || (onEndPage && onEndPageFor >= EndPageSettles);

    /// <summary>
    /// Ends a frame: notes its work, then waits for the next one. <paramref name="fps"/> 0 runs
    /// moving frames unpaced; a still frame waits for the low rate or input either way.
    /// </summary>
    public void EndFrame(int fps, bool still)
    {
        LastWorkMs = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        IsStill = still;
        var interval = still ? StillInterval : fps > 0 ? TimeSpan.FromSeconds(1.0 / fps) : TimeSpan.Zero;
        if (still && _waker is not null)
        {
            var left = interval - Stopwatch.GetElapsedTime(_frameStart);
            if (left > TimeSpan.Zero)
            {
                _waker.Wait((int)Math.Ceiling(left.TotalMilliseconds));
            }
        }
        else
        {
            _waker?.Drain();
            WaitUntil(_frameStart, interval);
        }

        _frameStart = Stopwatch.GetTimestamp();
    }

    public void Dispose() => _waker?.Dispose();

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
