/*
 * Plays level attempts without a window and turns their input into replay files that can be played
 * again. Run creates a HeadlessPlay and calls Play, whose loop applies the input due before a
 * frame, runs that frame, and calls EndAttempt once play has stopped or time is up. Attempts are
 * opened by the GameStarted event through OnStarted, not by the loop. Apply adds actions to a
 * scratch file, and SaveReplay puts a Replay header before a copy of it, the form that Replay.Load
 * and Parse read back. A run resets and drives static game state, so two runs must not overlap in
 * one process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Storage;
using LaceStep.UI;

namespace LaceStep.Game;

/// <summary>One thing done before a frame: a pointer edge or a button tap.</summary>
public readonly record struct RecordedAction(long Frame, PointerAction Action);

/// <summary>
/// A recorded run: the seed, the stored level and difficulty row it started from, the number of
/// level attempts, and every press, release and button tap with its frame number. Stored as JSON
/// lines, the header (with its version) first.
/// </summary>
public sealed class Replay
{
    /// <summary>
    /// Parse accepts this number alone, so raising it after a change of format makes older replays
    /// fail with a clear message.
    /// </summary>
    public const int Version = 1;

    public ulong Seed { get; init; }

    public int Level { get; init; } = 1;

    public int Row { get; init; }

    public int Levels { get; init; }

    /// <summary>
    /// Must be in ascending frame order, because Play walks the list once; several actions may
    /// share a frame.
    /// </summary>
    public List<RecordedAction> Actions { get; init; } = [];

    /// <summary>
    /// The words must match the ones Parse accepts. "none" is not among them, which is why Apply
    /// returns before recording an idle frame.
    /// </summary>
    public static string ActionName(PointerAction a) => a switch
    {
        PointerAction.Press => "press",
        PointerAction.Release => "release",
        PointerAction.TapNextLevel => "next",
        PointerAction.TapRestart => "restart",
        _ => "none",
    };

    /// <summary>The header line: version, seed, starting level and row, attempts.</summary>
    public string HeaderLine() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"version\":{Version},\"seed\":{Seed},\"level\":{Level},\"row\":{Row},\"levels\":{Levels}}}");

    /// <summary>
    /// Lines end in '\n' on every platform, so equal replays give equal bytes.
    /// </summary>
    public void Write(TextWriter writer)
    {
        writer.Write(HeaderLine());
        writer.Write('\n');
        foreach (var a in Actions)
        {
            writer.Write(ActionLine(a));
            writer.Write('\n');
        }
    }

    /// <summary>
    /// Writes a neighbouring temporary file first, so a failure halfway leaves an earlier replay at
    /// the path intact.
    /// </summary>
    public void Save(string path)
    {
        string tmp = path + ".tmp";
        // The block closes the writer before the move; otherwise buffered text could be missing
        // and the open file could block the rename.
        using (var writer = new StreamWriter(tmp, false, new UTF8Encoding(false)))
        {
            Write(writer);
        }

        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>One action as a line of a replay file.</summary>
    public static string ActionLine(RecordedAction a) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"frame\":{a.Frame},\"action\":\"{ActionName(a.Action)}\"}}");

    /// <summary>Reads a replay; a malformed one is an <see cref="InvalidDataException"/> naming the file, the line and the problem.</summary>
    public static Replay Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read: {ex.Message}", ex);
        }

        return Parse(lines, path);
    }

    public static Replay Parse(IReadOnlyList<string> lines, string name)
    {
        if (lines.Count == 0 || string.IsNullOrWhiteSpace(lines[0]))
        {
            throw Bad(name, 1, "empty; the first line must be the header with \"version\"");
        }

        // Copied out of the header document, which is disposed before the replay is built.
        ulong seed;
        int level;
        int row;
        int levels;
        using (var header = ParseLine(name, 1, lines[0]))
        {
            var root = header.RootElement;
            // Checked before the other properties, so a file of another version is reported as
            // that and not as one with missing fields.
            int version = Int(name, 1, root, "version");
            if (version != Version)
            {
                throw Bad(name, 1, $"version {version} is not known (this game reads version {Version})");
            }

            // The kind is tested first because TryGetUInt64 throws on anything but a number; it
            // returns false for negative, fractional or too large ones.
            if (!root.TryGetProperty("seed", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetUInt64(out seed))
            {
                throw Bad(name, 1, "\"seed\" must be a whole number from 0 to 2^64-1");
            }

            level = Int(name, 1, root, "level");
            row = Int(name, 1, root, "row");
            levels = Int(name, 1, root, "levels");
            if (level < 1 || levels < 1)
            {
                throw Bad(name, 1, "\"level\" and \"levels\" must be 1 or more");
            }
        }

        var actions = new List<RecordedAction>();
        // Starts below zero so that frame 0 passes. Equal frames pass too: 5, 5, 9 is accepted,
        // while 5, 4 is refused.
        long last = -1;
        for (int i = 1; i < lines.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i]))
            {
                continue;
            }

            using var doc = ParseLine(name, i + 1, lines[i]);
            var root = doc.RootElement;
            if (!root.TryGetProperty("frame", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt64(out long frame) || frame < 0)
            {
                throw Bad(name, i + 1, "\"frame\" must be a whole number of 0 or more");
            }

            if (frame < last)
            {
                throw Bad(name, i + 1, $"frame {frame} comes after frame {last}");
            }

            // A missing action and one that is not a string both become null, reported below as
            // "nothing".
            string? what = root.TryGetProperty("action", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
            var action = what switch
            {
                "press" => PointerAction.Press,
                "release" => PointerAction.Release,
                "next" => PointerAction.TapNextLevel,
                "restart" => PointerAction.TapRestart,
                _ => throw Bad(name, i + 1, $"\"action\" must be press, release, next or restart, found {(what is null ? "nothing" : $"\"{what}\"")}"),
            };
            actions.Add(new RecordedAction(frame, action));
            last = frame;
        }

        return new Replay { Seed = seed, Level = level, Row = row, Levels = levels, Actions = actions };
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it. Other JSON kinds are refused here
    /// because TryGetProperty throws on them; that InvalidDataException passes the catch below,
    /// which takes only JsonException.
    /// </summary>
    private static JsonDocument ParseLine(string name, int line, string text)
    {
        try
        {
            var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                throw Bad(name, line, "not a JSON object");
            }

            return doc;
        }
        catch (JsonException ex)
        {
            // The parser counts bytes from 0 and the message counts from 1, so byte 4 is shown as
            // position 5.
            throw Bad(name, line, $"not JSON (position {(ex.BytePositionInLine ?? 0) + 1})");
        }
    }

    /// <summary>
    /// Refuses 1.5, "1" in quotes and 3000000000, which overflows an int; limits such as "1 or
    /// more" are left to the caller.
    /// </summary>
    private static int Int(string name, int line, JsonElement root, string property)
    {
        if (!root.TryGetProperty(property, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int value))
        {
            throw Bad(name, line, $"\"{property}\" must be a whole number");
        }

        return value;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw themselves, even
    /// inside a switch expression.
    /// </summary>
    private static InvalidDataException Bad(string name, int line, string problem) => new($"{name}: line {line}: {problem}");
}

/// <summary>How one level attempt ended.</summary>
public readonly record struct AttemptResult(int Level, bool Won, long Frames, int Apples, int Boosts, string EndPositions)
{
    public double GameSeconds => Frames * (double)HeadlessHost.DefaultFrameTime;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level}: {(Won ? "won" : "lost")}, {Frames} frames, {GameSeconds:F2} s, {Apples} apples, {Boosts} boosts, end {EndPositions}");
}

/// <summary>
/// Plays level attempts without a window at full speed, 1/60 s a frame: the built-in player, or a
/// replay's recorded actions. Prints one line per attempt and a summary; records the run when
/// asked, and keeps a replay of every lost attempt next to the data folder's log. The actions go
/// to a file as they happen and only counts stay in memory, so a long run does not grow.
/// </summary>
public sealed class HeadlessPlay
{
    /// <summary>An attempt that takes longer than this (ten game minutes) is stopped and counted lost.</summary>
    public const long MaxAttemptFrames = 36000;

    /// <summary>Name of the file the actions of a run are written to while it runs.</summary>
    public const string ActionsFile = "run-actions.jsonl.tmp";

    private Action<AttemptResult>? _attemptEnded;
    /// <summary>
    /// Null when there is neither a data folder nor a record path; Apply then records nothing.
    /// </summary>
    private StreamWriter? _actions;
    private string? _actionsPath;
    /// <summary>
    /// Frames run since the run began. It is not reset between attempts, so recorded frame numbers
    /// count from the start of the run.
    /// </summary>
    private long _frame;
    private long _attemptStart;
    private int _attemptLevel;
    /// <summary>
    /// Set by OnStarted and cleared by EndAttempt, so frames spent between attempts neither end an
    /// attempt nor count as played.
    /// </summary>
    private bool _inAttempt;
    private int _apples;
    private int _boosts;
    private int _attempts;
    private long _playedFrames;

    public int Attempts => _attempts;

    public int Won { get; private set; }

    /// <summary>
    /// Includes attempts stopped for running out of time.
    /// </summary>
    public int Lost => _attempts - Won;

    public double GameSeconds => _playedFrames * (double)HeadlessHost.DefaultFrameTime;

    public TimeSpan WallTime { get; private set; }

    public long HeapBytes { get; private set; }

    /// <summary>
    /// Plays <paramref name="levels"/> attempts with the built-in player (or the replay's actions
    /// and attempt count when one is given), writing each line to <paramref name="output"/> and
    /// handing each result to <paramref name="attemptEnded"/>.
    /// </summary>
    public static HeadlessPlay Run(int levels, ulong seed, TextWriter output, string? dataDirectory = null,
        IKeyValueStore? store = null, Replay? replay = null, string? recordPath = null, Action<AttemptResult>? attemptEnded = null)
    {
        var play = new HeadlessPlay { _attemptEnded = attemptEnded };
        play.Play(levels, seed, output, dataDirectory, store, replay, recordPath);
        return play;
    }

    private void Play(int levels, ulong seed, TextWriter output, string? dataDirectory, IKeyValueStore? store, Replay? replay, string? recordPath)
    {
        // A replay overrides the caller's level count, seed and store. The fresh memory store
        // makes the run start from the recorded level and row, and leaves the caller's store
        // untouched.
        if (replay is not null)
        {
            levels = replay.Levels;
            seed = replay.Seed;
            store = new MemoryKeyValueStore();
            store.SetInt(PlayerData.KeyLevelIndex, replay.Level);
            store.SetInt(PlayerData.KeyGeneratorIndex, replay.Row);
        }
        else if (levels < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(levels), levels, "a run plays at least one level attempt");
        }

        store ??= new MemoryKeyValueStore();
        // Read before the game boots, so replay headers name the starting point and not the level
        // reached later. A stored 0 becomes 1, the lowest level Parse accepts.
        int startLevel = Math.Max(1, store.GetInt(PlayerData.KeyLevelIndex, 1));
        int startRow = store.GetInt(PlayerData.KeyGeneratorIndex, 0);

        // Must come before the subscriptions below: a reset such as GameController.ResetStatics
        // replaces the event objects, and handlers added earlier would stay on the old ones.
        GameStatics.ResetAll();
        var log = new GameLog { EchoToStandardError = false };
        if (dataDirectory is not null)
        {
            log.AttachFile(Path.Combine(dataDirectory, "LaceStep.log"));
        }

        // The data folder wins when both places are given.
        _actionsPath = dataDirectory is not null ? Path.Combine(dataDirectory, ActionsFile) : recordPath is not null ? recordPath + ".actions.tmp" : null;
        if (_actionsPath is not null)
        {
            _actions = new StreamWriter(_actionsPath, false, new UTF8Encoding(false));
        }

        try
        {
            var host = new HeadlessHost(new RuntimeOptions { Log = log, Store = store, Seed = seed, DataDirectory = dataDirectory });
            GameBoot.Start(host.Runtime);
            GameController.GameStarted.Add(OnStarted);
            CollisionController.AppleEaten.Add(() => _apples++);
            // Counts only switching on; the event's false adds 0.
            BoosterController.BoostEnableChanged.Add(on => _boosts += on ? 1 : 0);

            var player = new AutoPlayer();
            int next = 0;
            var clock = Stopwatch.StartNew();
            while (_attempts < levels)
            {
                if (replay is null)
                {
                    Apply(host, player.NextFrame());
                }
                else
                {
                    // Matches by equality, which works because the frame counter rises by one and
                    // Parse keeps the actions in order. An action for a frame already passed would
                    // hold up the ones behind it.
                    while (next < replay.Actions.Count && replay.Actions[next].Frame == _frame)
                    {
                        Apply(host, replay.Actions[next++].Action);
                    }
                }

                // With no input left and no level running, nothing would start another attempt, so
                // the loop would not end. Tested after this frame's actions, since the last one
                // may have just started a level.
                if (replay is not null && next >= replay.Actions.Count && !_inAttempt && !GameController.IsGameStarted)
                {
                    output.WriteLine($"the replay ends after {_attempts} of its {levels} attempts");
                    break;
                }

                host.Frame();
                // Advanced before the end test, so the frame just run counts: an attempt that
                // starts and stops in frame 100 lasts 1 frame.
                _frame++;
                if (_inAttempt && (!GameController.IsGameStarted || _frame - _attemptStart >= MaxAttemptFrames))
                {
                    EndAttempt(output, seed, startLevel, startRow, dataDirectory);
                }
            }

            // Stopped before the collections below, so their time does not lower the speed ratio.
            clock.Stop();
            WallTime = clock.Elapsed;
            // The second collection frees objects whose finalizers ran after the first.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            HeapBytes = GC.GetTotalMemory(forceFullCollection: true);
            double ratio = WallTime.TotalSeconds > 0 ? GameSeconds / WallTime.TotalSeconds : double.PositiveInfinity;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"played {GameSeconds:F1} game seconds in {WallTime.TotalSeconds:F2} s of wall time: {ratio:F0}x real time"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"managed heap after a full collection: {HeapBytes / (1024.0 * 1024.0):F1} MB"));
            output.WriteLine($"{Won} won, {Lost} lost");

            if (recordPath is not null)
            {
                // Stores the attempts really played, which is fewer than asked when a replay ran
                // out. It must run before the finally block deletes the actions file.
                SaveReplay(recordPath, seed, startLevel, startRow, _attempts);
            }
        }
        finally
        {
            // Closed before the delete, as an open file may refuse it. This also runs when the
            // game throws.
            _actions?.Dispose();
            _actions = null;
            if (_actionsPath is not null)
            {
                TryDelete(_actionsPath);
            }

            log.Close();
        }
    }

    private void Apply(HeadlessHost host, PointerAction action)
    {
        switch (action)
        {
            case PointerAction.None:
                return;
            case PointerAction.Press:
                host.Press();
                break;
            case PointerAction.Release:
                host.Release();
                break;
            default:
                AutoPlayer.Tap(action);
                break;
        }

        // The frame counter still names the frame about to run, so a replay applies the action
        // before that same frame.
        if (_actions is not null)
        {
            _actions.Write(Replay.ActionLine(new RecordedAction(_frame, action)));
            _actions.Write('\n');
        }
    }

    private void OnStarted()
    {
        // A level rebuilt while it ran (the reset button) ends that attempt unplayed: it is not counted.
        _inAttempt = true;
        _attemptStart = _frame;
        // Kept from the start because moving on to the next level raises PlayerData.CurrentLevel.
        _attemptLevel = PlayerData.CurrentLevel;
        _apples = 0;
        _boosts = 0;
    }

    private void EndAttempt(TextWriter output, ulong seed, int startLevel, int startRow, string? dataDirectory)
    {
        _inAttempt = false;
        // GameFinished opens FinishPage and Dead opens LoosePage, so the open page tells the
        // result. An attempt out of time has neither and counts as lost.
        bool won = PageManager.OpenedPage is FinishPage;
        if (GameController.IsGameStarted)
        {
            // Out of time: the level is given up as lost.
            GameController.Dead();
        }

        // The pair outlives the end of play and is only returned on restart or next level, so the
        // final positions can still be read here.
        var pair = GameController.SneakersParent;
        string positions = pair?.LeftSneaker is { } l && pair.RightSneaker is { } r
            ? string.Create(CultureInfo.InvariantCulture, $"{l.Position.X:F3},{l.Position.Y:F3} {r.Position.X:F3},{r.Position.Y:F3}")
            : "-";
        long frames = _frame - _attemptStart;
        var result = new AttemptResult(_attemptLevel, won, frames, _apples, _boosts, positions);
        // Raised before the replay is saved, so the attempt just lost is included in the header's
        // count and the file name starts at 1.
        _attempts++;
        _playedFrames += frames;
        if (won)
        {
            Won++;
        }

        output.WriteLine(result.ToString());
        _attemptEnded?.Invoke(result);
        // The saved replay covers the run from its first action: a loss in attempt 7 gives a
        // replay of 7 attempts. A failed write is reported and the run goes on.
        if (!won && dataDirectory is not null)
        {
            string path = Path.Combine(dataDirectory, $"lost-level-{_attemptLevel}-attempt-{_attempts}.replay.jsonl");
            try
            {
                SaveReplay(path, seed, startLevel, startRow, _attempts);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                output.WriteLine($"the replay of the lost attempt could not be written to {path}: {ex.Message}");
            }
        }
    }

    /// <summary>The header, then every action so far, copied from the actions file.</summary>
    private void SaveReplay(string path, ulong seed, int level, int row, int attempts)
    {
        var header = new Replay { Seed = seed, Level = level, Row = row, Levels = attempts };
        // Pushes buffered actions into the file, which is read below through a second handle.
        _actions?.Flush();
        string tmp = path + ".tmp";
        using (var writer = new StreamWriter(tmp, false, new UTF8Encoding(false)))
        {
            writer.Write(header.HeaderLine());
            writer.Write('\n');
            if (_actionsPath is not null)
            {
                // Sharing must allow writing because the recording writer still has this file
                // open.
                using var source = new FileStream(_actionsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                // The copy goes straight to the underlying stream, so an unflushed header would
                // land after the actions.
                writer.Flush();
                source.CopyTo(writer.BaseStream);
            }
        }

        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Called from a finally block, where a throw would hide the error that ended the run.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover scratch file harms nothing.
        }
    }
}
