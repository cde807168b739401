using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Storage;

namespace LaceStep.Publisher;

/// <summary>
/// The publisher's kit, implemented locally: initialisation runs in the background and reaches
/// progress 1.0; remote game settings come from an optional "remote-config.json" in the data
/// folder; analytics events are appended as JSON lines to "analytics.jsonl" there; no advertisements
/// are shown. Every call returns at once and never fails the game.
/// </summary>
public static class Mornel
{
    public const string RemoteConfigFile = "remote-config.json";
    public const string AnalyticsFile = "analytics.jsonl";

    /// <summary>How many of the latest analytics lines are kept in memory; the file keeps them all.</summary>
    public const int TrackedEventsKept = 64;

    private static readonly object s_gate = new();
    private static readonly LineRing s_events = new(TrackedEventsKept);
    private static readonly ArrayBufferWriter<byte> s_line = new(256);
    private static readonly Utf8JsonWriter s_json = new(s_line);
    private static string? s_analyticsFolder;
    private static string? s_analyticsPath;
    private static float s_progress;
    private static MornelRemoteConfig s_remote = new();
    private static MornelConfig? s_config;
    private static string? s_dataFolder;
    private static Task? s_init;
    private static string? s_lastWarning;

    /// <summary>1.0 or more once initialised, with the remote configuration in place.</summary>
    public static float initializedProgress => ProgressOverride ?? Volatile.Read(ref s_progress);

    /// <summary>Stands in for the kit's progress in tests (a kit that never gets ready, or gets ready late).</summary>
    internal static float? ProgressOverride { get; set; }

    public static MornelRemoteConfig remoteConfig => Volatile.Read(ref s_remote);

    /// <summary>The latest analytics lines of this run, at most <see cref="TrackedEventsKept"/> (all are appended to the file).</summary>
    public static IReadOnlyList<string> TrackedEvents
    {
        get
        {
            lock (s_gate)
            {
                return s_events.ToStrings();
            }
        }
    }

    public static bool IsBannerShown { get; private set; }

    internal static MornelConfig? Config => s_config;

    /// <summary>Where the kit keeps its files; set by the game before <see cref="init"/>. Null: memory only.</summary>
    public static string? DataFolder
    {
        get => s_dataFolder;
        set => s_dataFolder = value;
    }

    public static void init(MornelConfig config)
    {
        s_config = config;
        string? folder = s_dataFolder;
        var log = Engine.Core.Runtime.Current?.Log;
        s_init = Task.Run(() =>
        {
            Volatile.Write(ref s_progress, 0.5f);
            MornelRemoteConfig remote;
            try
            {
                remote = LoadRemoteConfig(folder, log);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Whatever goes wrong in the settings, the kit gets ready with its defaults.
                log?.Warning($"remote settings file {Path.Combine(folder ?? "", RemoteConfigFile)} could not be used ({ex.Message}); the default settings are used");
                remote = new MornelRemoteConfig();
            }

            Volatile.Write(ref s_remote, remote);
            Volatile.Write(ref s_progress, 1f);
        });
    }

    /// <summary>Waits for the background initialisation (tools and tests).</summary>
    internal static bool WaitForInit(TimeSpan timeout) => s_init?.Wait(timeout) ?? false;

    public static void showBanner() => IsBannerShown = true;

    public static void trackLevelStarted(int level) => Track("level_started", level, null);

    public static void trackLevelCompleted(int level, int score) => Track("level_completed", level, score);

    public static void trackLevelFailed(int level, int score) => Track("level_failed", level, score);

    /// <summary>
    /// Stands in for an advertisement network in tests and tools: when set, it answers
    /// <see cref="showInterstitial"/> (true: an advertisement is shown and will call back).
    /// </summary>
    internal static Func<string, Action?, bool>? InterstitialOverride { get; set; }

    /// <summary>
    /// Shows a simulated advertisement page with a close button wherever an interstitial is asked
    /// for (<c>--demo-ads</c>), so that the path through an advertisement can be seen and tried.
    /// </summary>
    public static bool DemoAds { get; set; }

    /// <summary>The close button of the simulated advertisement on screen, if one is.</summary>
    public static Engine.UI.Button? DemoInterstitialClose => DemoInterstitial.CloseButton;

    /// <summary>
    /// No advertisements here: nothing is shown and the callback is never called, unless
    /// <see cref="DemoAds"/> asks for the simulated one, which calls back once when it is closed.
    /// </summary>
    public static bool showInterstitial(string place, Action? onCloseCallback)
    {
        if (InterstitialOverride is { } shown)
        {
            return shown(place, onCloseCallback);
        }

        if (DemoAds)
        {
            DemoInterstitial.Show(place, onCloseCallback);
            return true;
        }

        _ = place;
        _ = onCloseCallback;
        return false;
    }

    public static bool showRateAppPopup() => false;

    private static MornelRemoteConfig LoadRemoteConfig(string? folder, GameLog? log)
    {
        if (folder is null)
        {
            return new MornelRemoteConfig();
        }

        string path = Path.Combine(folder, RemoteConfigFile);
        var remote = new MornelRemoteConfig();
        var problems = new List<string>();
        SettingsJson.TryFill(path, remote, problems, "the default settings are used");
        foreach (string problem in problems)
        {
            log?.Warning($"remote settings file {path}: {problem}");
        }

        return remote;
    }

    private static void Track(string name, int level, int? score)
    {
        lock (s_gate)
        {
            TrackLocked(name, level, score);
        }
    }

    private static void TrackLocked(string name, int level, int? score)
    {
        // The line is written into kept buffers: an event costs no new objects in memory.
        var line = s_line;
        line.ResetWrittenCount();
        var json = s_json;
        json.Reset(line);
        json.WriteStartObject();
        json.WriteString("event", name);
        json.WriteNumber("level", level);
        json.WriteString("version", Core.GameVersion.Text);
        if (score is int s)
        {
            json.WriteNumber("score", s);
        }

        Span<char> stamp = stackalloc char[40];
        DateTime.UtcNow.TryFormat(stamp, out int stampLength, "O", CultureInfo.InvariantCulture);
        json.WriteString("timestamp", stamp[..stampLength]);
        json.WriteEndObject();
        json.Flush();

        // A long session must not grow without end: only the latest lines stay in memory, and the
        // file gets the same line with its end.
        s_events.Add(line.WrittenSpan);
        line.Write("\n"u8);

        if (s_dataFolder is null)
        {
            return;
        }

        if (!ReferenceEquals(s_analyticsFolder, s_dataFolder))
        {
            s_analyticsFolder = s_dataFolder;
            s_analyticsPath = Path.Combine(s_dataFolder, AnalyticsFile);
        }

        string path = s_analyticsPath!;
        if (!RegularFile.IsOrdinaryOrMissing(path))
        {
            // Appending to a named pipe nobody reads would stop the game in the middle of play.
            WarnOnce($"analytics events are not written to {path}: it is not an ordinary file");
            return;
        }

        if (!Directory.Exists(s_dataFolder))
        {
            // The data folder was pulled away: it is not made again behind the game's back.
            WarnOnce($"analytics events are not written to {path}: the data folder {s_dataFolder} is gone");
            return;
        }

        try
        {
            using var file = File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            RandomAccess.Write(file, s_line.WrittenSpan, RandomAccess.GetLength(file));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            WarnOnce($"analytics events are not written to {path}: {FileProblem.Describe(ex)}");
        }
    }

    /// <summary>One warning for a failure that would otherwise come with every event, twice a level.</summary>
    private static void WarnOnce(string message)
    {
        if (message != s_lastWarning)
        {
            s_lastWarning = message;
            Log.Warning(message);
        }
    }

    internal static void ResetStatics()
    {
        s_init?.Wait(TimeSpan.FromSeconds(5));
        s_init = null;
        s_progress = 0f;
        s_remote = new MornelRemoteConfig();
        s_config = null;
        s_dataFolder = null;
        IsBannerShown = false;
        InterstitialOverride = null;
        ProgressOverride = null;
        DemoAds = false;
        s_lastWarning = null;
        s_analyticsFolder = null;
        s_analyticsPath = null;
        DemoInterstitial.ResetStatics();
        lock (s_gate)
        {
            s_events.Clear();
        }
    }

    /// <summary>
    /// The latest lines as UTF-8, in buffers that are kept and written over: the oldest line's
    /// buffer takes the newest once the ring is full. Lines become strings only when read.
    /// </summary>
    private sealed class LineRing
    {
        // Every line the kit writes fits: an event's line is about 120 bytes.
        private const int LineBytes = 256;

        private readonly byte[][] _lines;
        private readonly int[] _lengths;
        private int _first;
        private int _count;

        public LineRing(int capacity)
        {
            _lines = new byte[capacity][];
            _lengths = new int[capacity];
            for (int i = 0; i < capacity; i++)
            {
                _lines[i] = new byte[LineBytes];
            }
        }

        public void Add(ReadOnlySpan<byte> line)
        {
            int at = (_first + _count) % _lines.Length;
            if (_count == _lines.Length)
            {
                _first = (_first + 1) % _lines.Length;
            }
            else
            {
                _count++;
            }

            ref byte[] buffer = ref _lines[at];
            if (buffer.Length < line.Length)
            {
                buffer = new byte[line.Length];
            }

            line.CopyTo(buffer);
            _lengths[at] = line.Length;
        }

        public string[] ToStrings()
        {
            var lines = new string[_count];
            for (int i = 0; i < _count; i++)
            {
                int at = (_first + i) % _lines.Length;
                lines[i] = Encoding.UTF8.GetString(_lines[at], 0, _lengths[at]);
            }

            return lines;
        }

        public void Clear()
        {
            _first = 0;
            _count = 0;
        }
    }
}
