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
    private static readonly List<string> s_events = [];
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
                return s_events.ToArray();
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
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            json.WriteNumber("level", level);
            json.WriteString("version", Core.GameVersion.Text);
            if (score is int s)
            {
                json.WriteNumber("score", s);
            }

            json.WriteString("timestamp", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }

        string line = Encoding.UTF8.GetString(buffer.ToArray());
        lock (s_gate)
        {
            // A long session must not grow without end: only the latest lines stay in memory.
            if (s_events.Count >= TrackedEventsKept)
            {
                s_events.RemoveAt(0);
            }

            s_events.Add(line);
        }

        if (s_dataFolder is null)
        {
            return;
        }

        string path = Path.Combine(s_dataFolder, AnalyticsFile);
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
            File.AppendAllText(path, line + "\n");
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
        DemoInterstitial.ResetStatics();
        lock (s_gate)
        {
            s_events.Clear();
        }
    }
}
