using System.Diagnostics;
using System.Globalization;

namespace LaceStep.Desktop;

/// <summary>
/// Frame times of a window run for --stats: the time of each pass of the frame loop and the time
/// from the process's start to the first frame shown. Times are kept in one growing array, so
/// recording a frame allocates nothing once it is big enough.
/// </summary>
public sealed class FrameStats(int expectedFrames)
{
    private double[] _frames = new double[Math.Max(16, expectedFrames)];
    private long _last;
    private int _longestFrame = -1;
    private string? _longestWhere;
    private string? _lastPage;
    private int _sinceChange = int.MaxValue;
    private int _changes;

    public int Count { get; private set; }

    /// <summary>Milliseconds from the process's start to the end of the first frame; null before it.</summary>
    public double? FirstFrameMs { get; private set; }

    /// <summary>The most work one frame took, in milliseconds (its wait for the frame rate left out).</summary>
    public double LongestWorkMs { get; private set; }

    /// <summary>The most work of a frame at a level change: the frame a level or a page changed and the 30 after it.</summary>
    public double LongestAtChangeMs { get; private set; }

    /// <summary>
    /// Marks the end of a frame whose work (without its wait for the rate) took
    /// <paramref name="workMs"/> (null when unknown); the level before and after it and the open page say where it was.
    /// </summary>
    public void FrameDone(double? workMs, int frame, int levelBefore, int levelAfter, string? page)
    {
        // The first frame carries the start-up: it has its own figure. A frame that slept waiting
        // for input has no figure of work.
        if (levelBefore != levelAfter || (_lastPage is not null && page != _lastPage))
        {
            _sinceChange = 0;
            _changes++;
        }

        _lastPage = page;
        if (FirstFrameMs is not null && workMs is { } atChange && _sinceChange <= 30)
        {
            LongestAtChangeMs = Math.Max(LongestAtChangeMs, atChange);
        }

        _sinceChange = _sinceChange == int.MaxValue ? _sinceChange : _sinceChange + 1;
        if (FirstFrameMs is not null && workMs is { } ms && ms > LongestWorkMs)
        {
            LongestWorkMs = ms;
            _longestFrame = frame;
            _longestWhere = levelBefore != levelAfter
                ? string.Create(CultureInfo.InvariantCulture, $"level change {levelBefore} to {levelAfter}")
                : string.Create(CultureInfo.InvariantCulture, $"level {levelAfter}, {page ?? "no page"}");
        }

        FrameDone();
    }

    /// <summary>Marks the end of a frame.</summary>
    public void FrameDone()
    {
        long now = Stopwatch.GetTimestamp();
        if (FirstFrameMs is null)
        {
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        else
        {
            Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
        }

        _last = now;
    }

    public void Add(double milliseconds)
    {
        if (Count == _frames.Length)
        {
            Array.Resize(ref _frames, _frames.Length * 2);
        }

        _frames[Count++] = milliseconds;
    }

    /// <summary>The frame time below which the given share of frames lie (nearest rank).</summary>
    public double Percentile(double share)
    {
        if (Count == 0)
        {
            return 0;
        }

        var sorted = _frames.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(share * Count);
        return sorted[Math.Clamp(rank - 1, 0, Count - 1)];
    }

    /// <summary>The report's one line; the first frame, which includes the start-up, is counted but not timed.</summary>
    public string Report() => string.Create(CultureInfo.InvariantCulture,
        $"frames drawn: {(FirstFrameMs is null ? 0 : Count + 1)}; frame time median {Percentile(0.5):0.00} ms, 99th percentile {Percentile(0.99):0.00} ms; start to first frame {FirstFrameMs ?? 0:0} ms")
        + (_longestWhere is null ? "" : string.Create(CultureInfo.InvariantCulture,
            $"; longest frame {LongestWorkMs:0.00} ms of work at frame {_longestFrame} ({_longestWhere}); longest at {_changes} level or page changes {LongestAtChangeMs:0.00} ms"));
}
