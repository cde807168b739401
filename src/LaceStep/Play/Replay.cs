using System.Numerics;
using System.Text;
using System.Text.Json;
using LaceStep.Engine.Storage;
using LaceStep.Game;
using LaceStep.UI;

namespace LaceStep.Play;

/// <summary>
/// A recorded run: the header, every press and release with its frame number, and the results the
/// run had, so that a playback can tell whether it came out the same. On disk it is JSON lines,
/// the header first:
/// <code>
/// {"version":3,"seed":7,"level":1,"indexGenerator":0,"frameTime":0.016666668,"screen":[540,960]}
/// {"frame":31,"down":[270,480]}
/// {"frame":58,"up":[270,480]}
/// {"frame":90,"action":"pause"}
/// {"frame":130,"action":"pause"}
/// {"frame":200,"background":true}
/// {"frame":260,"background":false}
/// {"frame":400,"result":"level 1 won ..."}
/// {"frame":1200,"end":true}
/// </code>
/// </summary>
public sealed class Replay
{
    public Replay(ReplayHeader header, IReadOnlyList<ReplayEvent> events, IReadOnlyList<string> results, long? endFrame,
        IReadOnlyList<ReplayAction>? actions = null, IReadOnlyList<ReplayBackground>? backgrounds = null)
    {
        Header = header;
        Events = events;
        Results = results;
        EndFrame = endFrame;
        Actions = actions ?? [];
        Backgrounds = backgrounds ?? [];
    }

    public ReplayHeader Header { get; }

    /// <summary>Presses and releases in frame order.</summary>
    public IReadOnlyList<ReplayEvent> Events { get; }

    /// <summary>The player's actions in frame order.</summary>
    public IReadOnlyList<ReplayAction> Actions { get; }

    /// <summary>Changes of the window's background state in frame order; the run starts in the foreground.</summary>
    public IReadOnlyList<ReplayBackground> Backgrounds { get; }

    /// <summary>The frame of the last press, release, action or background change; 0 when there is none.</summary>
    public long LastInputFrame => Math.Max(Events.Count == 0 ? 0 : Events[^1].Frame,
        Math.Max(Actions.Count == 0 ? 0 : Actions[^1].Frame, Backgrounds.Count == 0 ? 0 : Backgrounds[^1].Frame));

    /// <summary>The result lines the recorded run printed, in order.</summary>
    public IReadOnlyList<string> Results { get; }

    /// <summary>The number of frames the recorded run had, when it ended cleanly.</summary>
    public long? EndFrame { get; }

    /// <summary>
    /// A store of its own holding the progress the recorded run started from: a replay plays from
    /// there and never touches the player's stored progress.
    /// </summary>
    public IKeyValueStore StartingProgress()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(PlayerData.KeyLevelIndex, Header.Level);
        store.SetInt(PlayerData.KeyGeneratorIndex, Header.IndexGenerator);
        return store;
    }

    /// <summary>Longer than any line the game writes; a longer one is not a replay's.</summary>
    public const int MaxLineLength = 4096;

    /// <summary>Far more than a day of play records; a larger file is refused before it is read.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>Lines a replay may have.</summary>
    public const int MaxLines = 2_000_000;

    /// <summary>The last frame a replay may name: a year of frames at 60 a second.</summary>
    public const long MaxFrame = 60L * 60 * 60 * 24 * 365;

    /// <summary>
    /// Frames a replay may leave between one line and the next, an hour at 60 a second: a run
    /// whose next press, result or end lies further ahead would play on with nobody at the
    /// controls, so such a file is refused rather than played for hours.
    /// </summary>
    public const long MaxFrameGap = 60L * 60 * 60;

    /// <summary>
    /// Reads a replay file as a stream, line by line, within the limits above: a folder, a device,
    /// a huge file or an endless line is refused with a message naming the file (and the line).
    /// </summary>
    public static Replay Read(string path)
    {
        if (Directory.Exists(path))
        {
            throw new ReplayException($"{path}: is a folder, not a replay file");
        }

        if (!RegularFile.IsOrdinaryOrMissing(path))
        {
            throw new ReplayException($"{path}: is not an ordinary file (a pipe, socket or device)");
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
            if (stream.CanSeek && stream.Length > MaxFileBytes)
            {
                throw new ReplayException($"{path}: is {stream.Length >> 20} MB, larger than the {MaxFileBytes >> 20} MB a replay may be");
            }

            using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
            return Parse(Lines(reader, path), path);
        }
        catch (FileNotFoundException)
        {
            throw new ReplayException($"{path}: there is no such file");
        }
        catch (DirectoryNotFoundException)
        {
            throw new ReplayException($"{path}: there is no such file (part of the path does not exist)");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path}: cannot be read ({FileProblem.Describe(ex)})", ex);
        }
    }

    /// <summary>The lines of the file, each at most <see cref="MaxLineLength"/> characters, at most <see cref="MaxLines"/> of them.</summary>
    private static IEnumerable<string> Lines(StreamReader reader, string name)
    {
        var line = new StringBuilder();
        var buffer = new char[8192];
        int number = 1;
        long chars = 0;
        int n;
        while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            chars += n;
            if (chars > MaxFileBytes)
            {
                throw new ReplayException($"{name}: is larger than the {MaxFileBytes >> 20} MB a replay may be");
            }

            for (int i = 0; i < n; i++)
            {
                char c = buffer[i];
                if (c == '\n')
                {
                    yield return line.ToString();
                    line.Clear();
                    if (++number > MaxLines)
                    {
                        throw new ReplayException($"{name}: has more than {MaxLines} lines, more than a replay may have");
                    }

                    continue;
                }

                if (line.Length >= MaxLineLength)
                {
                    throw new ReplayException($"{name}: line {number}: longer than the {MaxLineLength} characters a line of a replay may have");
                }

                line.Append(c);
            }
        }

        if (line.Length > 0)
        {
            yield return line.ToString();
        }
    }

    public static Replay Parse(IEnumerable<string> lines, string name)
    {
        ReplayHeader? header = null;
        var events = new List<ReplayEvent>();
        var actions = new List<ReplayAction>();
        var backgrounds = new List<ReplayBackground>();
        var results = new List<string>();
        long? end = null;
        long lastFrame = 0;
        int i = -1;
        foreach (string raw in lines)
        {
            i++;
            string line = raw.TrimEnd('\r');
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }

            string where = $"{name}: line {i + 1}";
            try
            {
                using var doc = JsonDocument.Parse(line);
                JsonElement e = doc.RootElement;
                if (e.ValueKind != JsonValueKind.Object)
                {
                    throw new ReplayException($"{where}: expected an object in braces");
                }

                if (header is null)
                {
                    header = ReadHeader(e, where);
                    continue;
                }

                if (end is not null)
                {
                    throw new ReplayException($"{where}: nothing may follow the end line");
                }

                long frame = Long(e, "frame", where);
                if (frame < lastFrame)
                {
                    throw new ReplayException($"{where}: frame {frame} comes before frame {lastFrame} of the line above");
                }

                if (frame > MaxFrame)
                {
                    throw new ReplayException($"{where}: frame {frame} is past the last frame a replay may have ({MaxFrame})");
                }

                if (frame - lastFrame > MaxFrameGap)
                {
                    throw new ReplayException($"{where}: frame {frame} comes {frame - lastFrame} frames after frame {lastFrame}; a replay may leave at most {MaxFrameGap} frames (an hour) between lines");
                }

                lastFrame = frame;
                if (e.TryGetProperty("down", out JsonElement down))
                {
                    events.Add(new ReplayEvent(frame, true, Position(down, "down", where)));
                }
                else if (e.TryGetProperty("up", out JsonElement up))
                {
                    events.Add(new ReplayEvent(frame, false, Position(up, "up", where)));
                }
                else if (e.TryGetProperty("action", out JsonElement action))
                {
                    if (action.ValueKind != JsonValueKind.String || !PlayerInput.TryParse(Text(action, "action", where), out PlayerAction a))
                    {
                        throw new ReplayException($"{where}: \"action\" must be one of {ActionNames()}");
                    }

                    actions.Add(new ReplayAction(frame, a));
                }
                else if (e.TryGetProperty("background", out JsonElement background))
                {
                    if (background.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    {
                        throw new ReplayException($"{where}: \"background\" must be true or false");
                    }

                    backgrounds.Add(new ReplayBackground(frame, background.GetBoolean()));
                }
                else if (e.TryGetProperty("result", out JsonElement result))
                {
                    if (result.ValueKind != JsonValueKind.String)
                    {
                        throw new ReplayException($"{where}: \"result\" must be text in quotes");
                    }

                    results.Add(Text(result, "result", where));
                }
                else if (e.TryGetProperty("end", out _))
                {
                    end = frame;
                }
                else
                {
                    throw new ReplayException($"{where}: expected \"down\", \"up\", \"action\", \"background\", \"result\" or \"end\" beside \"frame\"");
                }
            }
            catch (JsonException ex)
            {
                throw new ReplayException($"{where}: not a JSON line ({FirstSentence(ex.Message)})", ex);
            }
        }

        if (header is null)
        {
            throw new ReplayException($"{name}: empty; a replay starts with its header line");
        }

        if (header.WatchFrom > Math.Max(lastFrame, end ?? 0))
        {
            throw new ReplayException($"{name}: line 1: \"watchFrom\" {header.WatchFrom} is after the replay's last frame {lastFrame}");
        }

        return new Replay(header, events, results, end, actions, backgrounds);
    }

    private static ReplayHeader ReadHeader(JsonElement e, string where)
    {
        long version = Long(e, "version", where);
        if (version is < ReplayHeader.OldestVersion or > ReplayHeader.CurrentVersion)
        {
            throw new ReplayException($"{where}: replay version {version} cannot be played by this game, which plays versions {ReplayHeader.OldestVersion} to {ReplayHeader.CurrentVersion}");
        }

        if (!e.TryGetProperty("seed", out JsonElement seedValue) || seedValue.ValueKind != JsonValueKind.Number || !seedValue.TryGetUInt64(out ulong seed))
        {
            throw new ReplayException($"{where}: \"seed\" must be a whole number from 0 to {ulong.MaxValue}");
        }

        long level = Long(e, "level", where);
        long index = Long(e, "indexGenerator", where);
        if (level < 1 || level > int.MaxValue || index < 0 || index > int.MaxValue)
        {
            throw new ReplayException($"{where}: \"level\" must be 1 or more and \"indexGenerator\" 0 or more");
        }

        if (!e.TryGetProperty("frameTime", out JsonElement ft) || ft.ValueKind != JsonValueKind.Number
            || !ft.TryGetSingle(out float frameTime) || !(frameTime is > 0f and <= 1f))
        {
            throw new ReplayException($"{where}: \"frameTime\" must be a number of seconds above 0 and at most 1");
        }

        Vector2 screen = e.TryGetProperty("screen", out JsonElement s) ? Screen(s, where) : new Vector2(540, 960);
        long watchFrom = e.TryGetProperty("watchFrom", out _) ? Long(e, "watchFrom", where) : 0;
        if (watchFrom > MaxFrame)
        {
            throw new ReplayException($"{where}: \"watchFrom\" {watchFrom} is past the last frame a replay may have ({MaxFrame})");
        }

        GameRandomState? random = null;
        if (e.TryGetProperty("random", out JsonElement r))
        {
            random = r.ValueKind == JsonValueKind.String && GameRandomState.TryParse(Text(r, "random", where), out var state)
                ? state
                : throw new ReplayException($"{where}: \"random\" must be the random source's state, 64 hexadecimal digits (not all zero)");
        }

        double phase = 0;
        if (random is not null && e.TryGetProperty("stepPhase", out JsonElement p)
            && !(p.ValueKind == JsonValueKind.Number && p.TryGetDouble(out phase) && phase is >= 0 and < 1))
        {
            throw new ReplayException($"{where}: \"stepPhase\" must be a number of seconds from 0 to below 1");
        }

        return new ReplayHeader(seed, (int)level, (int)index, frameTime, screen, watchFrom) { Random = random, StepPhase = phase };
    }

    /// <summary>A window size in whole pixels, each side within what --size takes.</summary>
    private static Vector2 Screen(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
            && e[0].ValueKind == JsonValueKind.Number && e[1].ValueKind == JsonValueKind.Number
            && e[0].TryGetInt32(out int w) && e[1].TryGetInt32(out int h)
            && w is >= ReplayHeader.MinScreenSide and <= ReplayHeader.MaxScreenSide
            && h is >= ReplayHeader.MinScreenSide and <= ReplayHeader.MaxScreenSide)
        {
            return new Vector2(w, h);
        }

        throw new ReplayException($"{where}: \"screen\" must be a width and height in whole pixels, each from {ReplayHeader.MinScreenSide} to {ReplayHeader.MaxScreenSide}");
    }

    /// <summary>The text of a string value; text that is not valid Unicode (a lone surrogate) is refused.</summary>
    private static string Text(JsonElement e, string name, string where)
    {
        try
        {
            return e.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new ReplayException($"{where}: \"{name}\" holds text that is not valid Unicode");
        }
    }

    private static long Long(JsonElement e, string name, string where) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) && n >= 0
            ? n
            : throw new ReplayException($"{where}: \"{name}\" must be a whole number, 0 or more");

    private static Vector2 Position(JsonElement e, string name, string where) =>
        e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
        && e[0].ValueKind == JsonValueKind.Number && e[1].ValueKind == JsonValueKind.Number
        && e[0].TryGetSingle(out float x) && e[1].TryGetSingle(out float y) && float.IsFinite(x) && float.IsFinite(y)
            ? new Vector2(x, y)
            : throw new ReplayException($"{where}: \"{name}\" must be a pair of numbers [x, y]");

    private static string ActionNames()
    {
        var names = new List<string>();
        foreach (var a in PlayerInput.All)
        {
            names.Add($"\"{PlayerInput.Name(a)}\"");
        }

        return string.Join(", ", names);
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message.TrimEnd('.');
    }
}
