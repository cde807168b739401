using System.Globalization;
using System.Text.RegularExpressions;
using LaceStep.Autoplay;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Input;
using LaceStep.Engine.Storage;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Presentation;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Autoplay;

/// <summary>The built-in player, the headless run and replays, played end to end.</summary>
public class HeadlessRunTests
{
    private static HeadlessRunResult Run(int attempts, ulong seed = 1, string? record = null, Replay? replay = null,
        string? replayFolder = null, string? resourceRoot = null, StringWriter? output = null) =>
        HeadlessRun.Run(new HeadlessRunOptions
        {
            Attempts = attempts,
            Seed = seed,
            RecordPath = record,
            Replay = replay,
            ReplayFolder = replayFolder,
            ResourceRoot = resourceRoot,
            Log = new GameLog { EchoToStandardError = false },
        }, output ?? new StringWriter());

    /// <summary>The shipped chunks and tuning let a careful player win every one of the first levels.</summary>
    [Theory]
    [InlineData(1ul)]
    [InlineData(2ul)]
    [InlineData(3ul)]
    [InlineData(4ul)]
    [InlineData(5ul)]
    public void The_built_in_player_wins_the_first_twenty_levels(ulong seed)
    {
        var result = Run(20, seed);

        Assert.Equal(Enumerable.Range(1, 20), result.Attempts.Select(a => a.Level));
        Assert.All(result.Attempts, a => Assert.True(a.Won, a.ToString()));
    }

    /// <summary>
    /// Each attempt line says what the game itself did: "won" after the finish took both sneakers,
    /// "lost" after a fall; the frames and game seconds from the frame play started in to the one
    /// it stopped in; the apples eaten and the boosts begun meanwhile. Weak jumps make the player fall.
    /// </summary>
    [Theory]
    [InlineData(17, 3)]
    [InlineData(4, 2)]
    public void Each_attempt_line_tells_what_the_game_did_in_that_attempt(int speed, int attempts)
    {
        using var resources = new TempFolder();
        ResourceCopy.Shipped(resources.Path);
        string movement = Path.Combine(resources.Path, "ScriptableObjects", "Configs", "MovementConfig.json");
        File.WriteAllText(movement, File.ReadAllText(movement).Replace("\"Speed\": 17", $"\"Speed\": {speed}", StringComparison.Ordinal));
        const ulong seed = 8;

        // The same game as the headless run plays, watched from outside frame by frame.
        GameStatics.ResetAll();
        var runtime = new Runtime(new RuntimeOptions
        {
            Log = new GameLog { EchoToStandardError = false },
            Store = new MemoryKeyValueStore(),
            Seed = seed,
            ResourceRoot = resources.Path,
        });
        runtime.Input.ScreenSize = HeadlessRun.Screen;
        GameBoot.Start(runtime);
        using var session = PlaySession.Start(runtime, PointerDriver.AutoPlayer, fixedFrameTime: HeadlessHost.DefaultFrameTime);
        var lines = new List<string>();
        session.Ended += a => lines.Add(a.ToString());

        var seen = new List<(bool Won, long Frames, double Seconds, int Apples, int Boosts)>();
        bool playing = false, started = false, stopped = false;
        int apples = 0, boosts = 0;
        var cues = new List<SoundCue>();
        GameController.GameStarted.Add(() => (playing, started, apples, boosts) = (true, true, 0, 0));
        GameController.GameStopped.Add(() => (playing, stopped) = (false, true));
        GameSounds.Played.Add(cue =>
        {
            cues.Add(cue);
            if (cue == SoundCue.Apple && playing)
            {
                apples++;
            }

            if (cue == SoundCue.Boost && playing)
            {
                boosts++;
            }
        });

        long frames = 0;
        double startTime = 0;
        for (int i = 0; i < 20_000 && lines.Count < attempts; i++)
        {
            bool wasPlaying = playing;
            double before = runtime.Time;
            (started, stopped) = (false, false);
            cues.Clear();
            session.RunFrame(HeadlessHost.DefaultFrameTime, PointerSample.Idle);
            if (started)
            {
                (frames, startTime) = (0, before);
            }

            if (wasPlaying || started)
            {
                frames++;
            }

            if (stopped)
            {
                bool won = cues.Contains(SoundCue.Win);
                Assert.NotEqual(won, cues.Contains(SoundCue.Loss));
                if (won)
                {
                    var finish = LevelGenerator.FinishPlatform!;
                    var pair = GameController.SneakersParent!;
                    Assert.All(new[] { pair.LeftSneaker!, pair.RightSneaker! }, s =>
                        Assert.True(s.Position.X > finish.GetPosition.X - (finish.GetScaleX * 0.5f), $"{s.Position} is not on the finish"));
                }

                seen.Add((won, frames, runtime.Time - startTime, apples, boosts));
            }
        }

        Assert.Equal(attempts, seen.Count);
        Assert.All(seen, a => Assert.Equal(speed == 17, a.Won));
        if (speed == 17)
        {
            Assert.True(seen.Sum(a => a.Apples) > 0, "no apple was eaten: the apple counts were not put to the test");
            Assert.True(seen.Sum(a => a.Boosts) > 0, "no boost: the boost counts were not put to the test");
        }

        var line = new Regex(@"^attempt (\d+): level (\d+) (won|lost) in (\d+) frames, (\d+\.\d\d) s, (\d+) apples, (\d+) boosts$");
        for (int i = 0; i < attempts; i++)
        {
            var m = line.Match(lines[i]);
            Assert.True(m.Success, lines[i]);
            Assert.Equal(i + 1, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            Assert.Equal(seen[i].Won ? "won" : "lost", m.Groups[3].Value);
            Assert.Equal(seen[i].Frames, long.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));
            Assert.Equal(seen[i].Seconds, double.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture), 0.0051);
            Assert.Equal(seen[i].Apples, int.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture));
            Assert.Equal(seen[i].Boosts, int.Parse(m.Groups[7].Value, CultureInfo.InvariantCulture));
        }

        // The headless run prints the very same lines.
        var output = new StringWriter();
        Run(attempts, seed, resourceRoot: resources.Path, output: output);
        Assert.Equal(lines, output.ToString().Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("attempt ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_recorded_run_plays_back_with_the_same_attempts_and_the_same_final_positions()
    {
        using var folder = new TempFolder();
        string file = folder.File("run.jsonl");
        var output = new StringWriter();
        var recorded = Run(3, seed: 9, record: file, output: output);

        var replay = Replay.Read(file);
        Assert.Equal(9ul, replay.Header.Seed);
        Assert.Equal(recorded.Attempts.Select(a => a.ToString()), replay.Results);
        var played = Run(1, replay: replay);

        Assert.True(played.MatchesRecording);
        Assert.Equal(recorded.Attempts, played.Attempts);
        Assert.Equal(recorded.LeftEnd, played.LeftEnd);
        Assert.Equal(recorded.RightEnd, played.RightEnd);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("3 won, 0 lost", lines[^1].Trim());
        Assert.Matches(@"^played [\d.]+ game seconds in [\d.]+ s of wall time \(\d+x real time\); managed heap [\d.]+ MB after a full collection$", lines[^2].Trim());
    }

    [Fact]
    public void A_replay_that_comes_out_differently_says_where()
    {
        using var folder = new TempFolder();
        string file = folder.File("run.jsonl");
        Run(1, seed: 4, record: file);
        // The first step left out: the pair walks one step behind its recording.
        string[] text = File.ReadAllLines(file).Where((_, i) => i is not (1 or 2)).ToArray();
        var output = new StringWriter();

        var played = Run(1, replay: Replay.Parse(text, "edited"), output: output);

        Assert.False(played.MatchesRecording);
        Assert.Contains("replay: differs from its recording at attempt 1", output.ToString());
    }

    /// <summary>With jumps too weak to cross the gaps the player falls; the lost attempt can be watched.</summary>
    [Fact]
    public void A_lost_attempt_leaves_a_replay_beside_the_log_that_plays_up_to_the_loss()
    {
        using var resources = new TempFolder();
        ResourceCopy.Shipped(resources.Path);
        string movement = Path.Combine(resources.Path, "ScriptableObjects", "Configs", "MovementConfig.json");
        File.WriteAllText(movement, File.ReadAllText(movement).Replace("\"Speed\": 17", "\"Speed\": 4", StringComparison.Ordinal));
        using var data = new TempFolder();

        var result = Run(2, seed: 3, replayFolder: data.Path, resourceRoot: resources.Path);

        Assert.All(result.Attempts, a => Assert.False(a.Won));
        Assert.Equal(1, result.Attempts[1].Level);
        string[] saved = Directory.GetFiles(data.Path, "lost-level-1-attempt-*.jsonl").Order().ToArray();
        Assert.Equal(2, saved.Length);
        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp"));

        var second = Replay.Read(saved[1]);
        Assert.Equal(result.Attempts[1].StartFrame, second.Header.WatchFrom);
        Assert.Equal(result.Attempts[1].StartFrame + result.Attempts[1].Frames + 60, second.EndFrame);
        var played = HeadlessRun.Run(new HeadlessRunOptions
        {
            Replay = second,
            ResourceRoot = resources.Path,
            Log = new GameLog { EchoToStandardError = false },
        }, new StringWriter());
        Assert.True(played.MatchesRecording);
        Assert.Equal(result.Attempts, played.Attempts);
    }
}
