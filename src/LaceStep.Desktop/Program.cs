using System.Numerics;
using LaceStep.Core;
using LaceStep.Desktop;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Input;
using LaceStep.Engine.Storage;
using LaceStep.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

return DesktopProgram.Run(args);

namespace LaceStep.Desktop
{
    /// <summary>The desktop program: options, the window and the frame loop.</summary>
    public static class DesktopProgram
    {
        public const int ExitOk = 0;
        public const int ExitFailure = 1;
        public const int ExitUsage = 2;

        public const int WindowWidth = 540;
        public const int WindowHeight = 960;

        public static int Run(string[] args)
        {
            var options = DesktopOptions.Parse(args, out string? error);
            if (error is not null)
            {
                Console.Error.WriteLine($"LaceStep: {error}");
                return ExitUsage;
            }

            if (options.ShowHelp)
            {
                Console.WriteLine(DesktopOptions.Usage);
                return ExitOk;
            }

            Replay? replay = null;
            if (options.ReplayPath is { } replayPath)
            {
                try
                {
                    replay = Replay.Load(replayPath);
                }
                catch (InvalidDataException ex)
                {
                    Console.Error.WriteLine($"LaceStep: {ex.Message}");
                    return ExitUsage;
                }
            }

            if (options.Headless)
            {
                return RunHeadless(options, replay);
            }

            if (DisplayProbe.Problem() is { } problem)
            {
                Console.Error.WriteLine($"LaceStep: {problem}");
                return ExitFailure;
            }

            string dataDir = DataFolder.Resolve(options.DataDirectory);
            var log = new GameLog();
            log.AttachFile(Path.Combine(dataDir, "LaceStep.log"));
            try
            {
                return RunGame(options, dataDir, log, replay);
            }
            catch (Exception ex)
            {
                // Stored progress was saved by the game as it changed; a half-run frame is not saved over it.
                // The whole trace goes to the log file; standard error gets one line.
                log.EchoToStandardError = false;
                log.Error($"the game stopped on an error: {ex}");
                Console.Error.WriteLine($"LaceStep: the game stopped on an error: {ex.Message} (details in {Path.Combine(dataDir, "LaceStep.log")})");
                return ExitFailure;
            }
            finally
            {
                log.Close();
            }
        }

        /// <summary>A run without a window: the built-in player or a replay, at full speed.</summary>
        private static int RunHeadless(DesktopOptions options, Replay? replay)
        {
            try
            {
                string dataDir = DataFolder.Resolve(options.DataDirectory);
                ulong seed = options.Seed ?? 1;
                var store = replay is null ? new FileKeyValueStore(Path.Combine(dataDir, "prefs.json"), new GameLog()) : null;
                HeadlessPlay.Run(options.Levels ?? 1, seed, Console.Out, dataDir, store, replay, options.RecordPath);
                return ExitOk;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"LaceStep: {ex.Message}");
                return ExitFailure;
            }
        }

        private static int RunGame(DesktopOptions options, string dataDir, GameLog log, Replay? replay)
        {
            ulong seed = replay?.Seed ?? options.Seed ?? (ulong)Random.Shared.NextInt64(long.MaxValue);
            log.Info($"starting; data folder {dataDir}, seed {seed}");

            // A replay starts from the level it was recorded on and leaves the player's progress alone.
            IKeyValueStore store = new FileKeyValueStore(Path.Combine(dataDir, "prefs.json"), log);
            if (replay is not null)
            {
                store = new MemoryKeyValueStore();
                store.SetInt(PlayerData.KeyLevelIndex, replay.Level);
                store.SetInt(PlayerData.KeyGeneratorIndex, replay.Row);
            }

            var runtime = new Runtime(new RuntimeOptions
            {
                Log = log,
                Store = store,
                Seed = seed,
                DataDirectory = dataDir,
            });

            // Resolved now: the windowing library may change the working directory.
            string? screenshot = options.ScreenshotPath is { } shot ? Path.GetFullPath(shot) : null;

            SetTraceLogLevel(TraceLogLevel.Warning);
            SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            InitWindow(WindowWidth, WindowHeight, "LaceStep");
            if (!IsWindowReady())
            {
                log.Error("the window could not be opened");
                return ExitFailure;
            }

            SceneRenderer? renderer = null;
            try
            {
                renderer = new SceneRenderer(runtime);
                runtime.Draw = renderer.Draw;
                GameBoot.Start(runtime);
                ScriptedPointer? scripted = replay is not null ? new ScriptedPointer(replay)
                    : options.Autoplay ? new ScriptedPointer(new AutoPlayer()) : null;
                bool saved = Loop(runtime, renderer, options.Frames, screenshot, scripted, replay is not null);
                bool stored = runtime.Store.Save();
                return saved && stored ? ExitOk : ExitFailure;
            }
            finally
            {
                runtime.Draw = null;
                renderer?.Dispose();
                CloseWindow();
            }
        }

        /// <summary>Runs frames until the window closes or the frames are done; false when the screenshot failed.</summary>
        private static bool Loop(Runtime runtime, SceneRenderer renderer, int? frames, string? screenshot, ScriptedPointer? scripted, bool fixedFrames)
        {
            int fps = runtime.TargetFrameRate;
            SetTargetFPS(fps);
            int frame = 0;
            while (!WindowShouldClose())
            {
                if (runtime.TargetFrameRate != fps)
                {
                    fps = runtime.TargetFrameRate;
                    SetTargetFPS(fps);
                }

                bool last = frames is { } n && frame + 1 >= n;
                if (last && screenshot is not null)
                {
                    renderer.CapturePath = screenshot;
                }

                runtime.Input.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
                var pointer = scripted?.Next() ?? new PointerSample(
                    IsMouseButtonPressed(MouseButton.Left),
                    IsMouseButtonReleased(MouseButton.Left),
                    IsMouseButtonDown(MouseButton.Left),
                    GetMousePosition());

                // A replay runs the frames it was recorded with, whatever the screen's pace.
                runtime.RunFrame(fixedFrames ? HeadlessHost.DefaultFrameTime : GetFrameTime(), pointer);
                frame++;
                if (last)
                {
                    break;
                }
            }

            if (screenshot is not null && renderer.CaptureSaved is null)
            {
                // Closed before the last frame was known: save what is on screen now.
                renderer.CapturePath = screenshot;
                renderer.Draw();
            }

            return renderer.CaptureSaved != false;
        }
    }
}
