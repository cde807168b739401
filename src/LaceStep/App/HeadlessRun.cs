using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Input;
using LaceStep.Engine.Storage;
using LaceStep.Game;
using LaceStep.Play;

namespace LaceStep.App;

/// <summary>
/// Plays the game without a window at full speed, one 1/60 s frame after another, and prints one
/// line per level attempt and a summary: game time against wall time, the managed heap, the
/// count of wins and losses.
/// </summary>
public static class HeadlessRun
{
    /// <summary>Frames a run may play without ending an attempt before it gives up (ten minutes of play).</summary>
    public const long StuckFrames = 36_000;

    public static readonly Vector2 Screen = new(540, 960);

    /// <summary>Runs it; a replay that does not come out as recorded says where it differs.</summary>
    public static HeadlessRunResult Run(HeadlessRunOptions options, TextWriter output)
    {
        var replay = options.Replay;
        var store = options.Store ?? new MemoryKeyValueStore();
        ulong seed = options.Seed;
        if (replay is not null)
        {
            store = replay.StartingProgress();
            seed = replay.Header.Seed;
        }

        GameStatics.ResetAll();
        var runtime = new Runtime(new RuntimeOptions
        {
            Log = options.Log,
            Store = store,
            Seed = seed,
            ResourceRoot = options.ResourceRoot,
        });
        runtime.Input.ScreenSize = Screen;
        GameBoot.Start(runtime);

        float frameTime = replay?.Header.FrameTime ?? HeadlessHost.DefaultFrameTime;
        var header = PlaySession.HeaderFor(seed, Screen, frameTime);

        // The run keeps a journal of its presses, so the replay of a lost level can be cut from it.
        string? journalPath = options.RecordPath ?? (replay is null && options.ReplayFolder is { } folder
            ? Path.Combine(folder, $"run-{Environment.ProcessId}.jsonl.tmp")
            : null);
        var journal = journalPath is null ? null : ReplayWriter.Create(journalPath, header);

        var lines = new List<string>();
        var attempts = new List<Attempt>();
        var session = PlaySession.Start(runtime, replay is null ? PointerDriver.AutoPlayer : PointerDriver.Replay, replay, journal, frameTime);
        session.Ended += attempt =>
        {
            string line = attempt.ToString();
            if (replay is not null)
            {
                lines.Add(line);
            }

            attempts.Add(attempt);
            output.WriteLine(line);
            if (!attempt.Won && replay is null && journalPath is not null && options.ReplayFolder is { } to)
            {
                SaveLostLevel(journalPath, header, attempt, to, options.Log);
            }
        };

        var clock = Stopwatch.StartNew();
        try
        {
            while (replay is null ? session.Attempts.Count < options.Attempts : !session.IsReplayDone)
            {
                session.RunFrame(frameTime, options.Window?.Invoke(session.Frame) ?? FrameInput.Idle);
                if (replay is null && session.Frame - session.Attempts.StartFrame > StuckFrames)
                {
                    output.WriteLine($"stopped: no level attempt ended in {StuckFrames} frames");
                    break;
                }
            }
        }
        finally
        {
            session.Dispose();
            if (options.RecordPath is null && journalPath is not null)
            {
                TryDelete(journalPath);
            }
        }

        clock.Stop();
        var pair = GameController.SneakersParent;
        Vector3 leftEnd = pair?.LeftSneaker?.Position ?? Vector3.Zero;
        Vector3 rightEnd = pair?.RightSneaker?.Position ?? Vector3.Zero;
        double wall = clock.Elapsed.TotalSeconds;
        double game = session.Seconds;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"played {game:F1} game seconds in {wall:F2} s of wall time ({(wall > 0 ? game / wall : 0):F0}x real time); managed heap {heap / (1024.0 * 1024.0):F2} MB after a full collection"));
        output.WriteLine($"{session.Attempts.Won} won, {session.Attempts.Lost} lost");

        bool matches = replay is null || Compare(replay.Results, lines, output);
        return new HeadlessRunResult(attempts, leftEnd, rightEnd, matches);
    }

    /// <summary>Compares a playback's lines with the recorded ones and says how they differ.</summary>
    public static bool Compare(IReadOnlyList<string> recorded, List<string> played, TextWriter output)
    {
        for (int i = 0; i < Math.Max(recorded.Count, played.Count); i++)
        {
            string? a = i < recorded.Count ? recorded[i] : null;
            string? b = i < played.Count ? played[i] : null;
            if (a != b)
            {
                output.WriteLine($"replay: differs from its recording at attempt {i + 1}: recorded \"{a ?? "nothing"}\", played \"{b ?? "nothing"}\"");
                return false;
            }
        }

        output.WriteLine($"replay: the same {played.Count} attempts as recorded");
        return true;
    }

    /// <summary>
    /// Writes the replay of a lost attempt: the run from its start up to a second after the loss,
    /// marked to be watched from the attempt's first frame.
    /// </summary>
    private static void SaveLostLevel(string journalPath, ReplayHeader header, Attempt attempt, string folder, GameLog log)
    {
        string name = string.Create(CultureInfo.InvariantCulture,
            $"lost-level-{attempt.Level}-attempt-{attempt.Number}-{DateTime.UtcNow:yyyyMMdd-HHmmss}.jsonl");
        string path = Path.Combine(folder, name);
        try
        {
            string[] journal;
            using (var read = new FileStream(journalPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            using (var reader = new StreamReader(read, Encoding.UTF8))
            {
                journal = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            }

            using var writer = ReplayWriter.Create(path, header with { WatchFrom = attempt.StartFrame });
            writer.CopyBody(journal);
            writer.End(attempt.StartFrame + attempt.Frames + 60);
            log.Info($"the lost attempt {attempt.Number} (level {attempt.Level}) can be watched: --replay {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the replay of the lost attempt {attempt.Number} could not be written to {path}: {ex.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
