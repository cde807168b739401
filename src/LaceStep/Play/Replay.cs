using System.Numerics;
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
/// {"version":2,"seed":7,"level":1,"indexGenerator":0,"frameTime":0.016666668,"screen":[540,960]}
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

    public static Replay Read(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path}: cannot be read: {ex.Message}", ex);
        }

        return Parse(lines, path);
    }

    public static Replay Parse(IReadOnlyList<string> lines, string name)
    {
        ReplayHeader? header = null;
        var events = new List<ReplayEvent>();
        var actions = new List<ReplayAction>();
        var backgrounds = new List<ReplayBackground>();
        var results = new List<string>();
        long? end = null;
        long lastFrame = -1;
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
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
                    if (action.ValueKind != JsonValueKind.String || !PlayerInput.TryParse(action.GetString()!, out PlayerAction a))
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
                else if (e.TryGetProperty("result", out JsonElement result) && result.ValueKind == JsonValueKind.String)
                {
                    results.Add(result.GetString()!);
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

        return header is null
            ? throw new ReplayException($"{name}: empty; a replay starts with its header line")
            : new Replay(header, events, results, end, actions, backgrounds);
    }

    private static ReplayHeader ReadHeader(JsonElement e, string where)
    {
        long version = Long(e, "version", where);
        if (version is < ReplayHeader.OldestVersion or > ReplayHeader.CurrentVersion)
        {
            throw new ReplayException($"{where}: replay version {version} cannot be played by this game, which plays versions {ReplayHeader.OldestVersion} to {ReplayHeader.CurrentVersion}");
        }

        if (!e.TryGetProperty("seed", out JsonElement seedValue) || !seedValue.TryGetUInt64(out ulong seed))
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
            || !(ft.GetSingle() is > 0f and <= 1f))
        {
            throw new ReplayException($"{where}: \"frameTime\" must be a number of seconds above 0 and at most 1");
        }

        Vector2 screen = e.TryGetProperty("screen", out JsonElement s) ? Position(s, "screen", where) : new Vector2(540, 960);
        if (screen.X < 1 || screen.Y < 1)
        {
            throw new ReplayException($"{where}: \"screen\" must be a width and height of at least 1 pixel");
        }

        long watchFrom = e.TryGetProperty("watchFrom", out _) ? Long(e, "watchFrom", where) : 0;
        return new ReplayHeader(seed, (int)level, (int)index, ft.GetSingle(), screen, watchFrom);
    }

    private static long Long(JsonElement e, string name, string where) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) && n >= 0
            ? n
            : throw new ReplayException($"{where}: \"{name}\" must be a whole number, 0 or more");

    private static Vector2 Position(JsonElement e, string name, string where) =>
        e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
        && e[0].ValueKind == JsonValueKind.Number && e[1].ValueKind == JsonValueKind.Number
            ? new Vector2(e[0].GetSingle(), e[1].GetSingle())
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
