using System.Diagnostics;
using System.Globalization;
using LaceStep.App;
using LaceStep.Content;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Input;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Play;
using LaceStep.Sneakers;
using LaceStep.UI;

namespace LaceStep.Bench.Level;

/// <summary>
/// Plays long levels of the shipped chunks with the built-in player, seed after seed, and names
/// every attempt that runs far longer than a level of that length takes (a level of 32 slots ends
/// in about 230 game seconds): with its seed, its frame times and the state of the pair, so that
/// it can be played again. Not a benchmark: <c>dotnet run -c Release --project bench/LaceStep.Bench
/// -- --long-levels --from 1 --to 100 --frames jitter</c>.
/// </summary>
/// <remarks>
/// Frame times: <c>fixed</c> (1/60 s, as headless runs play), <c>jitter</c> (1/60 s ± 30 %, and one
/// frame in a hundred of 0.03 to 0.33 s, as a window's), <c>30</c>, <c>144</c>, or <c>mix</c> (one of
/// those four per attempt). <c>--reset P</c> and <c>--restart P</c> build the level anew (the R key)
/// or restart it (the pause panel's button) in a frame of play with chance P. The same options give
/// the same run. Each seed gets a runtime of its own, and a runtime let go of is not all given back:
/// the process grows by about 1 MB of managed heap and 2 MB in all per seed, so a run of thousands
/// of seeds is best split over several processes.
/// </remarks>
internal static class LongLevelProbe
{
    public static int Run(string[] args, TextWriter output)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            options[args[i].TrimStart('-')] = args[i + 1];
        }

        string Get(string name, string fallback) => options.GetValueOrDefault(name, fallback);
        ulong from = ulong.Parse(Get("from", "1"), CultureInfo.InvariantCulture);
        ulong to = ulong.Parse(Get("to", "10"), CultureInfo.InvariantCulture);
        int levels = int.Parse(Get("levels", "5"), CultureInfo.InvariantCulture);
        int slots = int.Parse(Get("slots", "32"), CultureInfo.InvariantCulture);
        string frames = Get("frames", "fixed");
        double reset = double.Parse(Get("reset", "0"), CultureInfo.InvariantCulture);
        double restart = double.Parse(Get("restart", "0"), CultureInfo.InvariantCulture);
        double flagSeconds = double.Parse(Get("flag-seconds", "333.3"), CultureInfo.InvariantCulture);
        double giveUpSeconds = double.Parse(Get("give-up-seconds", "666.7"), CultureInfo.InvariantCulture);
        if (frames is not ("fixed" or "jitter" or "30" or "144" or "mix"))
        {
            output.WriteLine($"unknown frame times '{frames}': fixed, jitter, 30, 144 or mix");
            return 2;
        }

        long attempts = 0;
        long flagged = 0;
        long stuck = 0;
        double longest = 0;
        var clock = Stopwatch.StartNew();
        for (ulong seed = from; seed <= to; seed++)
        {
            var result = PlaySeed(seed, slots, levels, frames, reset, restart, flagSeconds, giveUpSeconds, output);
            attempts += result.Attempts;
            flagged += result.Flagged;
            stuck += result.Stuck;
            longest = Math.Max(longest, result.Longest);
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seeds {from}-{to}, {slots} slots, frames {frames}, reset {reset}, restart {restart}: {attempts} attempts ended, the longest {longest:F1} game s; {flagged} over {flagSeconds} s, {stuck} given up after {giveUpSeconds} s; {clock.Elapsed.TotalSeconds:F0} s of wall time"));
        return stuck > 0 ? 1 : 0;
    }

    private static (long Attempts, long Flagged, long Stuck, double Longest) PlaySeed(ulong seed, int slots, int levels, string frames,
        double reset, double restart, double flagSeconds, double giveUpSeconds, TextWriter output)
    {
        GameStatics.ResetAll();
        var runtime = new Runtime(new RuntimeOptions { Log = new GameLog { EchoToStandardError = false }, Seed = seed });
        runtime.Input.ScreenSize = HeadlessRun.Screen;
        GameTemplates.RegisterAll(runtime.Templates);
        var shipped = runtime.Resources.Load<ChunkStorage>(ChunkStorage.ResourcePath)!;
        ChunkStorage.Override(ChunkStorage.Create(shipped._easyChunks, shipped._mediumChunks, shipped._hardChunks,
            [new ComplexityChance(slots, 40, 40, 20)]));
        GameBoot.Start(runtime);
        using var session = PlaySession.Start(runtime, PointerDriver.AutoPlayer, fixedFrameTime: frames == "fixed" ? 1f / 60f : null);
        var random = new Random(unchecked((int)(seed * 0x9E3779B9UL)) ^ frames.Length ^ (int)(reset * 1e6) ^ (int)(restart * 1e7));
        string kind = frames == "mix" ? Pick(random) : frames;
        double startSeconds = 0;
        double endSeconds = 0;
        double longest = 0;
        long flagged = 0;
        bool flaggedThis = false;
        void Started()
        {
            startSeconds = session.Seconds;
            flaggedThis = false;
        }

        GameController.GameStarted.Add(Started);
        session.Ended += attempt =>
        {
            longest = Math.Max(longest, attempt.Seconds);
            endSeconds = session.Seconds;
            if (flaggedThis)
            {
                output.WriteLine($"seed {seed}: the long attempt ended: {attempt}");
            }

            if (frames == "mix")
            {
                kind = Pick(random);
            }
        };

        try
        {
            while (session.Attempts.Count < levels)
            {
                var input = FrameInput.Idle;
                if (GameController.IsGameStarted && PageManager.OpenedPage is GamePage)
                {
                    if (random.NextDouble() < reset)
                    {
                        input = input.With((int)PlayerAction.Reset);
                    }

                    if (random.NextDouble() < restart)
                    {
                        GameController.RestartLevel();
                    }
                }

                session.RunFrame(FrameTime(kind, random), input);
                bool running = session.Attempts.IsRunning;
                double seconds = session.Seconds - (running ? startSeconds : endSeconds);
                if (running && seconds > flagSeconds && !flaggedThis)
                {
                    flaggedThis = true;
                    flagged++;
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"seed {seed}: attempt {session.Attempts.Count + 1} (level {PlayerData.CurrentLevel}, frames {kind}) has run {seconds:F1} game s, frame {session.Frame}: {Describe(session)}"));
                }

                // Between attempts only an end page stands, for a second or two.
                if (seconds > (running ? giveUpSeconds : 60.0))
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"seed {seed}: given up {seconds:F1} game s into {(running ? "an attempt" : "the wait for the next one")}, frame {session.Frame}: {Describe(session)}"));
                    return (session.Attempts.Count, flagged, 1, longest);
                }
            }
        }
        finally
        {
            GameController.GameStarted.Remove(Started);
        }

        return (session.Attempts.Count, flagged, 0, longest);
    }

    private static string Pick(Random random) => random.Next(4) switch
    {
        0 => "fixed",
        1 => "jitter",
        2 => "30",
        _ => "144",
    };

    private static float FrameTime(string kind, Random random) => kind switch
    {
        "30" => 1f / 30f,
        "144" => 1f / 144f,
        "jitter" => random.NextDouble() < 0.01
            ? (float)(0.03 + (random.NextDouble() * 0.3))
            : (float)(1.0 / 60.0 * (1.0 + ((random.NextDouble() - 0.5) * 0.6))),
        _ => 1f / 60f,
    };

    private static string Describe(PlaySession session)
    {
        var pair = GameController.SneakersParent;
        if (pair is null || !pair || pair.LeftSneaker is not { } left || pair.RightSneaker is not { } right)
        {
            return $"no pair, page {PageManager.OpenedPage?.GetType().Name}";
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"page {PageManager.OpenedPage?.GetType().Name}, boost {BoosterController.IsBoostEnable}, aim {session.Player?.Target:F2}; left {State(left)}; right {State(right)}");
    }

    private static string State(Sneaker s)
    {
        var p = s.Position;
        var v = s.Rigidbody.Velocity;
        return string.Create(CultureInfo.InvariantCulture,
            $"at ({p.X:F4}, {p.Y:F4}) moving ({v.X:F3}, {v.Y:F3}) {s.SneakerAnimator?.SneakerState}, {(s.IsCanMove ? "on a platform" : "off the platforms")}{(s.Rigidbody.IsSleeping ? ", asleep" : "")}");
    }
}
