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
                Fail(error);
                return ExitUsage;
            }

            if (options.ShowHelp)
            {
                Console.WriteLine(DesktopOptions.Usage);
                return ExitOk;
            }

            if (DisplayProbe.Problem() is { } problem)
            {
                Fail(problem);
                return ExitFailure;
            }

            // Resolved now: the windowing library may change the working directory.
            string? screenshot = options.ScreenshotPath is { } shot ? Path.GetFullPath(DataFolder.ExpandHome(shot)) : null;
            if (screenshot is not null && Screenshot.Problem(screenshot) is { } shotProblem)
            {
                Fail($"cannot save the screenshot to {screenshot}: {shotProblem}");
                return ExitFailure;
            }

            string dataDir = DataFolder.Resolve(options.DataDirectory);
            using var held = DataFolder.Open(dataDir, out string? folderProblem);
            if (held is null)
            {
                Fail($"{folderProblem}. Another folder can be given with --data-dir or {DataFolder.EnvironmentVariable}");
                return ExitFailure;
            }

            var log = new GameLog();
            string logPath = Path.Combine(dataDir, "LaceStep.log");
            log.AttachFile(logPath);
            try
            {
                return RunGame(options, dataDir, screenshot, log);
            }
            catch (Exception ex)
            {
                // Stored progress was saved by the game as it changed; a half-run frame is not saved over it.
                // The whole trace goes to the log file; standard error gets one line.
                log.EchoToStandardError = false;
                log.Error($"the game stopped on an error: {ex}");
                Fail($"the game stopped on an error: {ex.Message} (details in {logPath})");
                return ExitFailure;
            }
            finally
            {
                log.Close();
            }
        }

        private static void Fail(string message) => Console.Error.WriteLine(GameLog.StandardErrorLine(LogLevel.Error, message));

        private static int RunGame(DesktopOptions options, string dataDir, string? screenshot, GameLog log)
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
