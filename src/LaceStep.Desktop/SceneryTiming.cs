using System.Globalization;

namespace LaceStep.Desktop;

/// <summary>
/// For measuring only, never for players: with LACESTEP_MEASURE_SCENERY=1 in the environment the
/// window draws its frames in pairs, one with the scenery and one without, each timed from the
/// start of its drawing to the end of its GL work, by the clock and by the processor time of all
/// the process's threads (software GL draws on several). Which comes first turns every pair, so a
/// cost that creeps up or down over the run falls on both sides alike; the two frames of a pair
/// are a few milliseconds apart, so a busy machine slows both alike too. The figure is the
/// difference within each pair, its median and spread, printed at exit. Pairs without scenery in
/// the world (the start-up scene) and the first pairs with it (its meshes' upload) are left out.
/// </summary>
internal sealed class SceneryTiming
{
    public const string Variable = "LACESTEP_MEASURE_SCENERY";

    /// <summary>Pairs with scenery in the world that are drawn but not counted.</summary>
    public const int WarmUpPairs = 30;

    private Pair[] _pairs = new Pair[1024];
    private int _frameInPair;
    private int _pair;
    private int _sceneryPairs;
    private Frame _first;
    private bool _firstHadScenery;
    private int _pieces;
    private long _countedPieces;

    /// <summary>The timing the environment asks for, or null: any value but empty or 0 turns it on.</summary>
    public static SceneryTiming? FromEnvironment(Func<string, string?> read) =>
        read(Variable) is { Length: > 0 } value && value != "0" ? new SceneryTiming() : null;

    /// <summary>Pairs counted so far.</summary>
    public int Count { get; private set; }

    /// <summary>Whether the frame about to be drawn draws the scenery.</summary>
    public bool DrawsScenery => (_frameInPair == 0) == (_pair % 2 == 0);

    /// <summary>
    /// Notes a drawn frame: its time and its threads' processor time in milliseconds, whether the
    /// world had scenery to draw and how many of its pieces were drawn.
    /// </summary>
    public void FrameDrawn(double milliseconds, double processorMilliseconds, bool worldHasScenery, int piecesDrawn)
    {
        var frame = new Frame(milliseconds, processorMilliseconds);
        _pieces += piecesDrawn;
        if (_frameInPair == 0)
        {
            _first = frame;
            _firstHadScenery = worldHasScenery;
            _frameInPair = 1;
            return;
        }

        bool firstWith = _pair % 2 == 0;
        _frameInPair = 0;
        _pair++;
        if (!worldHasScenery || !_firstHadScenery || ++_sceneryPairs <= WarmUpPairs)
        {
            _pieces = 0;
            return;
        }

        _countedPieces += _pieces;
        _pieces = 0;
        if (Count == _pairs.Length)
        {
            Array.Resize(ref _pairs, Count * 2);
        }

        _pairs[Count++] = firstWith ? new Pair(_first, frame) : new Pair(frame, _first);
    }

    /// <summary>The scenery's cost per pair (with minus without), ascending: by the clock, or in processor time.</summary>
    public double[] Differences(bool processor = false) =>
        Sorted(p => processor ? p.With.Processor - p.Without.Processor : p.With.Wall - p.Without.Wall);

    /// <summary>
    /// The report's line: the median difference with the ranks around it that hold the true median
    /// with 95 % confidence (whatever the times' distribution), the quartiles, the medians of the
    /// frames with and without the scenery, and the same difference in processor time.
    /// </summary>
    public string Report(bool glFinished)
    {
        if (Count == 0)
        {
            return "scenery timing: no pair of frames with scenery in the world was counted (more frames are needed)";
        }

        var d = Differences();
        var cpu = Differences(processor: true);
        return string.Create(CultureInfo.InvariantCulture,
            $"scenery timing: {Count} pairs of frames; the scenery costs a median {Quantile(d, 0.5):0.000} ms a frame ({Interval(d)}), quartiles {Quantile(d, 0.25):0.000} and {Quantile(d, 0.75):0.000} ms; drawing median {Quantile(Sorted(p => p.With.Wall), 0.5):0.00} ms with it, {Quantile(Sorted(p => p.Without.Wall), 0.5):0.00} ms without; {_countedPieces / (double)Count:0.0} pieces drawn a frame; processor time of all threads: a median {Quantile(cpu, 0.5):0.000} ms a frame more ({Interval(cpu)})")
            + (glFinished ? "" : " (the GL's own work was not waited for: no glFinish was found)");
    }

    /// <summary>The quantile of sorted values, linear between ranks.</summary>
    public static double Quantile(double[] sorted, double share)
    {
        double at = share * (sorted.Length - 1);
        int below = (int)Math.Floor(at);
        int above = Math.Min(below + 1, sorted.Length - 1);
        return sorted[below] + ((sorted[above] - sorted[below]) * (at - below));
    }

    private string Interval(double[] sorted)
    {
        int half = (int)Math.Ceiling(1.96 * Math.Sqrt(Count) / 2);
        double low = sorted[Math.Max(0, ((Count - 1) / 2) - half)];
        double high = sorted[Math.Min(Count - 1, (Count / 2) + half)];
        return string.Create(CultureInfo.InvariantCulture, $"95% interval {low:0.000} to {high:0.000} ms");
    }

    private double[] Sorted(Func<Pair, double> of)
    {
        var values = new double[Count];
        for (int i = 0; i < Count; i++)
        {
            values[i] = of(_pairs[i]);
        }

        Array.Sort(values);
        return values;
    }

    private readonly record struct Frame(double Wall, double Processor);

    private readonly record struct Pair(Frame With, Frame Without);
}
