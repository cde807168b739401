using System.Diagnostics;
using System.Globalization;
using System.Numerics;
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
        string? lostFolder = replay is null ? options.ReplayFolder : null;
        if (lostFolder is not null)
        {
            RemoveLeftJournals(lostFolder, options.Log);
        }

        // The level in play is kept in a journal in memory, from the state its build started from,
        // so the replay of a lost level holds that level alone, however long the run.
        var levelText = lostFolder is null ? null : new StringWriter();
        var journal = levelText is null ? null : new ReplayWriter(levelText, header);
        var levelHeader = header;
        long levelStart = 0;
        int attemptsBefore = 0;
        bool lostLevelWarned = false;
        string? lostFile = null;
        var recording = options.RecordPath is { } recordPath ? ReplayWriter.Create(recordPath, header) : null;

        var lines = new List<string>();
        var attempts = new List<Attempt>();
        var session = PlaySession.Start(runtime, replay is null ? PointerDriver.AutoPlayer : PointerDriver.Replay, replay, recording, frameTime, journal);
        Action? building = null;
        if (journal is not null)
        {
            building = () =>
            {
                levelText!.GetStringBuilder().Clear();
                lostFile = null;
                levelStart = session.Frame;
                attemptsBefore = attempts.Count;
                // The run's first level is built as any replay builds it, from the seed; a later one
                // from where the random source and the physics steps stood when it began.
                bool first = levelStart == 0 && attemptsBefore == 0;
                levelHeader = header with
                {
                    Level = PlayerData.CurrentLevel,
                    IndexGenerator = PlayerData.CurrentIndexGenerator,
                    Random = first ? null : Rng.State,
                    StepPhase = first ? 0 : runtime.StepPhase,
                };
                journal.Restart(levelHeader, levelStart);
            };
            GameController.LevelBuilding.Add(building);
        }

        session.Ended += attempt =>
        {
            string line = attempt.ToString();
            if (replay is not null)
            {
                lines.Add(line);
            }

            attempts.Add(attempt);
            output.WriteLine(line);
            if (journal is null)
            {
                return;
            }

            // Within the level's own replay the attempts count from 1 again.
            var own = attempt with { Number = attempt.Number - attemptsBefore, StartFrame = attempt.StartFrame - levelStart };
            journal.Result(session.Frame - 1, own.ToString());
            if (attempt.Won)
            {
                return;
            }

            string? saved = SaveLostLevel(levelText!.ToString(), levelHeader, attempt, own, lostFolder!, options.Log, lostLevelWarned);
            if (saved is null)
            {
                lostLevelWarned = true;
                return;
            }

            // The new file holds the level's earlier attempts too, the lost ones among them: the
            // file of the last loss on this level says nothing more, so a level lost again and
            // again leaves one file, not one longer than the last for every loss.
            if (lostFile is not null)
            {
                TryDelete(lostFile);
            }

            lostFile = saved;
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
            if (building is not null)
            {
                GameController.LevelBuilding.Remove(building);
            }

            session.Dispose();
        }

        string? recordingProblem = recording?.Problem is { } problem ? $"the recording {options.RecordPath} stops early: {problem}" : null;
        if (recordingProblem is not null)
        {
            options.Log.Error(recordingProblem);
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
        return new HeadlessRunResult(attempts, leftEnd, rightEnd, matches) { RecordingProblem = recordingProblem };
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
    /// Writes the replay of a lost attempt: its level from the state the level was built from, up
    /// to a second after the loss, marked to be watched from the attempt's first frame. Its path, or
    /// null when it could not be written; the first such failure of a run is a warning, the rest are not.
    /// </summary>
    private static string? SaveLostLevel(string journal, ReplayHeader header, Attempt attempt, Attempt own, string folder, GameLog log,
        bool warned)
    {
        string name = string.Create(CultureInfo.InvariantCulture,
            $"lost-level-{attempt.Level}-attempt-{attempt.Number}-{DateTime.UtcNow:yyyyMMdd-HHmmss}.jsonl");
        string path = Path.Combine(folder, name);
        string? problem;
        try
        {
            using var writer = ReplayWriter.Create(path, header with { WatchFrom = own.StartFrame });
            writer.CopyBody(journal.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            writer.End(own.StartFrame + own.Frames + 60);
            writer.Dispose();
            problem = writer.Problem;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = FileProblem.Describe(ex);
        }

        if (problem is null)
        {
            string earlier = own.Number > 1 ? $", after the level's {own.Number - 1} attempts before it" : "";
            log.Info($"the lost attempt {attempt.Number} (level {attempt.Level}) can be watched{earlier}: --replay {path}");
            return path;
        }

        TryDelete(path);
        if (!warned)
        {
            log.Warning($"the replay of the lost attempt {attempt.Number} could not be written to {path} ({problem}); the replays of later lost levels of this run are not reported either");
        }

        return null;
    }

    /// <summary>
    /// Removes the journals that runs of older versions kept beside the log and left behind when
    /// they were killed: the folder is this run's now, so none of them belongs to a running copy.
    /// </summary>
    private static void RemoveLeftJournals(string folder, GameLog log)
    {
        string[] left;
        try
        {
            left = Directory.GetFiles(folder, "run-*.jsonl.tmp");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (string path in left)
        {
            TryDelete(path);
            log.Info($"removed {path}, left by a run that was stopped");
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
