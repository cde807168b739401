using System.Numerics;
using LaceStep.Core;
using LaceStep.Desktop;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Input;
using LaceStep.Engine.Storage;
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
                return RunGame(options, dataDir, log);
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

        private static int RunGame(DesktopOptions options, string dataDir, GameLog log)
        {
            ulong seed = options.Seed ?? (ulong)Random.Shared.NextInt64(long.MaxValue);
            log.Info($"starting; data folder {dataDir}, seed {seed}");
            var runtime = new Runtime(new RuntimeOptions
            {
                Log = log,
                Store = new FileKeyValueStore(Path.Combine(dataDir, "prefs.json"), log),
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
                bool saved = Loop(runtime, renderer, options.Frames, screenshot);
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
        private static bool Loop(Runtime runtime, SceneRenderer renderer, int? frames, string? screenshot)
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
                var pointer = new PointerSample(
                    IsMouseButtonPressed(MouseButton.Left),
                    IsMouseButtonReleased(MouseButton.Left),
                    IsMouseButtonDown(MouseButton.Left),
                    GetMousePosition());
                runtime.RunFrame(GetFrameTime(), pointer);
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
