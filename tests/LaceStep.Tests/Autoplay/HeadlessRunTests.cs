using System.Globalization;
using System.Text.RegularExpressions;
using LaceStep.App;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Input;
using LaceStep.Engine.Storage;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Play;
using LaceStep.Presentation;
using LaceStep.Tests.Play;
using LaceStep.Tests.Support;
using LaceStep.UI;

namespace LaceStep.Tests.Autoplay;

/// <summary>The built-in player, the headless run and replays, played end to end.</summary>
public class HeadlessRunTests
{
    private static HeadlessRunResult Run(int attempts, ulong seed = 1, string? record = null, Replay? replay = null,
        string? replayFolder = null, string? resourceRoot = null, StringWriter? output = null, Func<long, FrameInput>? window = null) =>
        HeadlessRun.Run(new HeadlessRunOptions
        {
            Window = window,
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

        // The levels must come out as 1 to 20 in order, so a level that was skipped or played
        // twice fails here before the wins are checked.
        Assert.Equal(Enumerable.Range(1, 20), result.Attempts.Select(a => a.Level));
        Assert.All(result.Attempts, a => Assert.True(a.Won, a.ToString()));
    }

    /// <summary>
    /// The pair taken again from the pool and the sneakers' bodies kept in the physics world play
    /// the shipped levels exactly as a new pair with new bodies at every level: the same attempts,
    /// and the sneakers end where they would, to the last bit.
    /// </summary>
    [Fact]
    public void A_pooled_pair_with_kept_bodies_plays_the_shipped_levels_exactly_as_new_ones()
    {
        HeadlessRunResult Play(bool pooled)
        {
            LaceStep.Game.GameController.PoolsPair = pooled;
            LaceStep.Engine.Physics.PhysicsWorld.ParksBodies = pooled;
            LaceStep.Engine.Physics.PhysicsWorld.RefitsShapes = pooled;
            try
            {
                return Run(15, seed: 2);
            }
            finally
            {
                LaceStep.Game.GameController.PoolsPair = true;
                LaceStep.Engine.Physics.PhysicsWorld.ParksBodies = true;
                LaceStep.Engine.Physics.PhysicsWorld.RefitsShapes = true;
            }
        }

        var fresh = Play(pooled: false);
        var pooled = Play(pooled: true);

        Assert.Equal(fresh.Attempts.Select(a => a.ToString()), pooled.Attempts.Select(a => a.ToString()));
        Assert.Equal(fresh.LeftEnd, pooled.LeftEnd);
        Assert.Equal(fresh.RightEnd, pooled.RightEnd);
        Assert.Contains(fresh.Attempts, a => a.Boosts > 0);
    }

    /// <summary>
    /// The shipped chunks hold enough apples, and bad food a careful player can step round, for a
    /// player who takes them to meet the boost in at least one level in three from level 3 on.
    /// </summary>
    [Fact]
    public void The_built_in_player_reaches_a_boost_in_one_level_in_three_from_level_3_on()
    {
        var attempts = new[] { 1ul, 2ul, 3ul }.SelectMany(seed => Run(15, seed).Attempts).ToList();

        Assert.All(attempts, a => Assert.True(a.Won, a.ToString()));
        var fromThird = attempts.Where(a => a.Level >= 3).ToList();
        int boosted = fromThird.Count(a => a.Boosts > 0);
        Assert.True(boosted * 3 >= fromThird.Count, $"{boosted} of {fromThird.Count} levels from level 3 on reached a boost");
    }

    /// <summary>
    /// Two slots of one flat chunk (From:Length:Eat per platform): bad food in the middle of a
    /// platform of 4, between apples or before the next slot, is stepped round, and every apple is
    /// taken on the way to the finish.
    /// </summary>
    [Theory]
    [InlineData("1:4:Apple 5.5:4:Shit 10:3.5:Apple 14:3.25:Apple")]
    [InlineData("0.5:3:Apple 4.5:3:Apple 8.5:3:Apple 13:4:Shit")]
    [InlineData("0.5:4:Apple 5.25:3.5:Apple 9.5:4:Shit 14.5:3:Apple")]
    public void The_built_in_player_takes_every_apple_and_steps_round_bad_food_on_a_long_platform(string platforms)
    {
        var layout = new ChunkLayout
        {
            Name = "Food",
            Platforms = [.. platforms.Split(' ').Select(p => p.Split(':')).Select(p => new PlatformLayout
            {
                From = float.Parse(p[0], CultureInfo.InvariantCulture),
                Length = float.Parse(p[1], CultureInfo.InvariantCulture),
                Eat = Enum.Parse<Eat>(p[2]),
            })],
        };
        var w = GameWorld.Start(slots: 2, layouts: [layout]).Begin();

        FinishTests.WalkToTheFinish(w);

        Assert.True(GameWorld.IsOpen<FinishPage>(), w.Describe());
        Assert.Equal(2 * layout.Platforms.Count(p => p.Eat == Eat.Apple), CollisionController.EatenApples);
        Assert.All(GameWorld.Platforms.Where(p => p.Eat == Eat.Shit), p =>
            Assert.True(p.Food is { InPool: false, WaitDestroy: false }, $"the bad food at {p.GetPosition.X} was eaten"));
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
        // The file keeps each result as text, so the recorded attempts are compared through
        // ToString.
        Assert.Equal(recorded.Attempts.Select(a => a.ToString()), replay.Results);
        // The replay decides how much is played, not the count of 1 passed here: all three
        // recorded attempts must come back.
        var played = Run(1, replay: replay);

        Assert.True(played.MatchesRecording);
        Assert.Equal(recorded.Attempts, played.Attempts);
        Assert.Equal(recorded.LeftEnd, played.LeftEnd);
        Assert.Equal(recorded.RightEnd, played.RightEnd);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The tally is the last line and the timing the one before it. Timings vary from run to
        // run, so only their form is matched; Trim drops a carriage return left by the split.
        Assert.Equal("3 won, 0 lost", lines[^1].Trim());
        Assert.Matches(@"^played [\d.]+ game seconds in [\d.]+ s of wall time \(\d+x real time\); managed heap [\d.]+ MB after a full collection$", lines[^2].Trim());
    }

    /// <summary>
    /// The menus walked by keys: Restart level chosen on the pause panel, then the music turned up
    /// and reduced motion turned on in the settings and back to play. Recorded, the run plays back
    /// with the same attempts and leaves the same settings.
    /// </summary>
    [Fact]
    public void Menu_keys_and_settings_changes_are_recorded_and_replay_to_the_same_attempts_and_settings()
    {
        using var folder = new TempFolder();
        string file = folder.File("run.jsonl");
        static FrameInput Window(long frame) => frame switch
        {
            100 or 200 => FrameInput.Idle.With(PlayerAction.Pause),
            101 => FrameInput.Idle.With(PlayerAction.FocusPrevious),
            102 or 204 or 209 => FrameInput.Idle.With(PlayerAction.PressFocused),
            201 or 202 or 206 or 207 or 208 => FrameInput.Idle.With(PlayerAction.FocusNext),
            205 => FrameInput.Idle.With(PlayerAction.FocusRight),
            210 or 211 => FrameInput.Idle.With(PlayerAction.Back),
            _ => FrameInput.Idle,
        };

        var recorded = Run(2, seed: 9, record: file, window: Window);
        var settings = (MathF.Round(Core.GameSettings.MusicVolume, 2), Core.GameSettings.ReducedMotion);
        var straight = Run(2, seed: 9);
        var replay = Replay.Read(file);
        var played = Run(1, replay: replay);

        Assert.Equal((0.9f, true), settings);
        Assert.True(played.MatchesRecording);
        Assert.Equal(recorded.Attempts, played.Attempts);
        Assert.Equal(settings, (MathF.Round(Core.GameSettings.MusicVolume, 2), Core.GameSettings.ReducedMotion));
        Assert.NotEqual(straight.Attempts[0].Frames, recorded.Attempts[0].Frames);
    }

    /// <summary>
    /// A player's pause (40 frames, with a release inside it), a reset, a mute and a spell in the
    /// background: a run with them, recorded, plays back with the same attempts.
    /// </summary>
    [Fact]
    public void Pauses_resets_mutes_and_the_background_are_recorded_and_replay_to_the_same_attempts()
    {
        using var folder = new TempFolder();
        string file = folder.File("run.jsonl");
        static FrameInput Window(long frame) => frame switch
        {
            100 or 140 => FrameInput.Idle.With(PlayerAction.Pause),
            300 => FrameInput.Idle.With(PlayerAction.Reset),
            350 or 900 => FrameInput.Idle.With(PlayerAction.Mute),
            >= 500 and < 530 => new FrameInput(default, InBackground: true),
            _ => FrameInput.Idle,
        };

        var recorded = Run(3, seed: 9, record: file, window: Window);
        var straight = Run(3, seed: 9);
        var replay = Replay.Read(file);
        Assert.StartsWith($"{{\"version\":{ReplayHeader.CurrentVersion},", File.ReadLines(file).First());
        Assert.Equal([100, 140, 300, 350, 900], replay.Actions.Select(a => a.Frame));
        Assert.Equal([new(500, true), new(530, false)], replay.Backgrounds);

        var played = Run(1, replay: replay);

        Assert.True(played.MatchesRecording);
        Assert.Equal(recorded.Attempts, played.Attempts);
        Assert.Equal(recorded.LeftEnd, played.LeftEnd);
        Assert.NotEqual(straight.Attempts[0].Frames, recorded.Attempts[0].Frames);

        // Seconds are game seconds: the 30 frames in the background stand still like a pause.
        var first = recorded.Attempts[0];
        Assert.Equal(300, first.StartFrame);
        Assert.Equal((first.Frames - 30) / 60.0, first.Seconds, 4);
    }

    /// <summary>A tap recorded as a press and a release in one frame steps as a one-frame tap does, not as a hold.</summary>
    [Fact]
    public void A_press_and_release_in_one_replayed_frame_is_a_tap()
    {
        const string header = "{\"version\":2,\"seed\":3,\"level\":1,\"indexGenerator\":0,\"frameTime\":0.016666668,\"screen\":[540,960]}";
        HeadlessRunResult Play(long release) => Run(1, replay: Replay.Parse(
            [header, "{\"frame\":60,\"down\":[270,480]}", $"{{\"frame\":{release},\"up\":[270,480]}}", "{\"frame\":300,\"end\":true}"], "tap"));

        var sameFrame = Play(60);
        var nextFrame = Play(61);

        Assert.Equal(nextFrame.LeftEnd, sameFrame.LeftEnd);
        Assert.Equal(nextFrame.RightEnd, sameFrame.RightEnd);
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

        // The header is kept and the remaining frames still ascend, so parsing succeeds and the
        // difference shows only once the run is played.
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
        // The second loss's file holds the first attempt too; the first loss's file went with it.
        string[] saved = Directory.GetFiles(data.Path, "lost-level-1-attempt-*.jsonl").Order().ToArray();
        Assert.Equal("lost-level-1-attempt-2-", Path.GetFileName(saved.Single())[..23]);
        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp"));

        var second = Replay.Read(saved[0]);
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
