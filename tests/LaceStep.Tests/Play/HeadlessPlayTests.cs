/*
 * Plays whole runs through HeadlessPlay.Run and checks the text they write, the AttemptResult
 * values they hand to a callback and the files they leave. A run recorded to a file goes through
 * Replay.Load and back into Run, where it has to give the same attempts. One test feeds such a
 * replay frame by frame to a booted game host instead, which ties that path to the headless one.
 * The last theory gives Replay.Parse malformed text and checks what the exception says.
 */
using LaceStep.Engine.Storage;
using LaceStep.Game;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Play;

/// <summary>The built-in player over the shipped content, headless; recording and replaying a run.</summary>
public class HeadlessPlayTests
{
    /// <summary>
    /// Dropping empty entries keeps the newline at the end of the output from adding an element, so
    /// counts are exact and [^1] is the last line written.
    /// </summary>
    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void The_built_in_player_wins_the_first_levels_and_the_run_ends_with_its_summary()
    {
        var output = new StringWriter();
        var store = new MemoryKeyValueStore();
        var results = new List<AttemptResult>();
        HeadlessPlay.Run(5, seed: 1, output, store: store, attemptEnded: results.Add);
        var lines = Lines(output);
        // One line per attempt comes first, then three closing lines: game time, heap size and
        // tally.
        Assert.Equal(5 + 3, lines.Length);
        for (int i = 0; i < 5; i++)
        {
            Assert.StartsWith($"level {i + 1}: won, ", lines[i]);
        }

        Assert.Matches(@"^played [0-9.]+ game seconds in [0-9.]+ s of wall time: [0-9]+x real time$", lines[5]);
        Assert.Matches(@"^managed heap after a full collection: [0-9.]+ MB$", lines[6]);
        Assert.Equal("5 won, 0 lost", lines[7]);
        // The run ends with the fifth win; its next-level button is not tapped any more.
        Assert.Equal(5, store.GetInt(LaceStep.Game.PlayerData.KeyLevelIndex, 0));
        Assert.All(results, r => Assert.True(r.Frames > 60));
    }

    [Fact]
    public void A_recorded_run_played_back_gives_the_same_attempts()
    {
        using var folder = new TempFolder();
        string file = folder.File("run.jsonl");
        var first = new StringWriter();
        HeadlessPlay.Run(3, seed: 4, first, recordPath: file);
        var replay = Replay.Load(file);
        // Seed and level count travel in the file, which is why the playback below can pass 0 for
        // both.
        Assert.Equal(4UL, replay.Seed);
        Assert.Equal(3, replay.Levels);
        Assert.Contains(replay.Actions, a => a.Action == PointerAction.TapNextLevel);

        var second = new StringWriter();
        HeadlessPlay.Run(0, seed: 0, second, replay: replay);
        // With three attempts the output has six lines. Only the first three and the tally are
        // compared, because the two between them hold wall time and heap size, which differ from
        // run to run.
        Assert.Equal(Lines(first).Take(3), Lines(second).Take(3));
        Assert.Equal(Lines(first)[^1], Lines(second)[^1]);
    }

    [Fact]
    public void A_lost_attempt_leaves_a_replay_that_plays_up_to_that_loss()
    {
        using var folder = new TempFolder();

        // A short first step lands in the gap after the start platform.
        var replay = new Replay
        {
            Seed = 2,
            Levels = 1,
            Actions = [new(5, PointerAction.Press), new(17, PointerAction.Release)],
        };
        var output = new StringWriter();
        var results = new List<AttemptResult>();
        HeadlessPlay.Run(0, 0, output, dataDirectory: folder.Path, replay: replay, attemptEnded: results.Add);
        Assert.False(results[0].Won);
        Assert.Equal(1, results[0].Level);
        // The lost attempt gets its own file, named by level and attempt, and the general actions
        // file must not be there once the run has returned.
        Assert.False(File.Exists(folder.File(HeadlessPlay.ActionsFile)));
        string lost = folder.File("lost-level-1-attempt-1.replay.jsonl");
        Assert.True(File.Exists(lost));
        Assert.True(File.Exists(folder.File("LaceStep.log")));

        var again = new StringWriter();
        HeadlessPlay.Run(0, 0, again, replay: Replay.Load(lost));
        Assert.Equal(Lines(output)[0], Lines(again)[0]);
        Assert.Single(Lines(again), l => l.StartsWith("level ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_replay_whose_actions_run_out_ends_the_run_with_a_message()
    {
        // The header asks for three attempts, but the press and release are enough for one. The
        // run must then stop by itself and report it, not wait for input that the replay does not
        // hold.
        var replay = new Replay
        {
            Seed = 2,
            Levels = 3,
            Actions = [new(5, PointerAction.Press), new(17, PointerAction.Release)],
        };
        var output = new StringWriter();
        var play = HeadlessPlay.Run(0, 0, output, replay: replay);
        Assert.Equal(1, play.Attempts);
        Assert.Contains("the replay ends after 1 of its 3 attempts", output.ToString());
        Assert.EndsWith("0 won, 1 lost", output.ToString().TrimEnd());
    }

    [Fact]
    public void A_window_that_runs_its_frames_from_a_replay_ends_where_the_headless_run_ended()
    {
        using var folder = new TempFolder();
        var results = new List<AttemptResult>();
        HeadlessPlay.Run(2, seed: 3, new StringWriter(), recordPath: folder.File("run.jsonl"), attemptEnded: results.Add);
        var replay = Replay.Load(folder.File("run.jsonl"));

        var store = new LaceStep.Engine.Storage.MemoryKeyValueStore();
        var host = TestGame.Boot(store, seed: replay.Seed);
        var pointer = new ScriptedPointer(replay);
        // Both conditions have to fail before the loop stops: the replay is used up, and 200
        // frames more than the recorded attempts took have run. The extra frames would show a
        // stray tap or further movement.
        for (int frame = 0; !pointer.IsReplayDone || frame < results.Sum(r => r.Frames) + 200; frame++)
        {
            host.Runtime.RunFrame(LaceStep.Engine.Hosting.HeadlessHost.DefaultFrameTime, pointer.Next());
        }

        // The run ended with its second win; no button was tapped after it.
        Assert.Equal(2, LaceStep.Publisher.Mornel.TrackedEvents.Count(e => e.Contains("level_completed")));
        Assert.Equal(2, PlayerData.CurrentLevel);
        var left = GameController.SneakersParent!.LeftSneaker!.Position;
        // EndPositions begins with the left sneaker's X to three decimals; the invariant culture
        // keeps the decimal point whatever the machine's settings.
        Assert.StartsWith(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{left.X:F3},"), results[^1].EndPositions);
        Assert.Equal(0, LaceStep.Publisher.Mornel.TrackedEvents.Count(e => e.Contains("level_failed")));
    }

    public static TheoryData<string, string> BadReplays => new()
    {
        { "", "line 1: empty" },
        { "{\"version\":2,\"seed\":1,\"level\":1,\"row\":0,\"levels\":1}", "line 1: version 2 is not known" },
        { "{\"version\":1,\"seed\":-1,\"level\":1,\"row\":0,\"levels\":1}", "line 1: \"seed\" must be" },
        { "{\"version\":1,\"seed\":1,\"level\":0,\"row\":0,\"levels\":1}", "line 1: \"level\" and \"levels\"" },
        { "{\"version\":1,\"seed\":1,\"level\":1,\"row\":0,\"levels\":1}\n{\"frame\":3,\"action\":\"jump\"}", "line 2: \"action\" must be press" },
        { "{\"version\":1,\"seed\":1,\"level\":1,\"row\":0,\"levels\":1}\n{\"frame\":9,\"action\":\"press\"}\n{\"frame\":3,\"action\":\"release\"}", "line 3: frame 3 comes after frame 9" },
        { "{\"version\":1,\"seed\":1,\"level\":1,\"row\":0,\"levels\":1}\n{\"frame\":3,", "line 2: not JSON" },
        { "[1,2]", "line 1: not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void A_malformed_replay_is_refused_naming_the_line_and_the_problem(string text, string message)
    {
        var ex = Assert.Throws<InvalidDataException>(() => Replay.Parse(text.Split('\n'), "bad.jsonl"));
        Assert.StartsWith("bad.jsonl: ", ex.Message);
        Assert.Contains(message, ex.Message);
    }
}
