using System.Numerics;
using LaceStep.App;
using LaceStep.Core;
using LaceStep.Desktop;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Input;
using LaceStep.Engine.Storage;
using LaceStep.Play;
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
            WindowsConsole.AttachToParent();
            if (Prepare(args, out var options, out var replay) is int exit)
            {
                return exit;
            }

            if (options.Headless)
            {
                return RunHeadless(options, replay);
            }

            if (DisplayProbe.Problem() is { } problem)
            {
                Fail(problem);
                return ExitFailure;
            }

            if (options.IconPath is { } iconPath)
            {
                return WriteIcon(UserPath(iconPath));
            }

            // Resolved now: the windowing library may change the working directory.
            string? screenshot = options.ScreenshotPath is { } shot ? UserPath(shot) : null;
            if (screenshot is not null && Screenshot.Problem(screenshot) is { } shotProblem)
            {
                Fail($"cannot save the screenshot to {screenshot}: {shotProblem}");
                return ExitFailure;
            }

            return InDataFolder(options, "the game", (dataDir, log, held) => RunGame(options, dataDir, screenshot, log, replay, held));
        }

        /// <summary>
        /// Reads the command line and the replay it names, as every start does: the exit code when
        /// the program ends here (help, version, a bad option, a replay that cannot be played),
        /// each problem one line on standard error; null when it goes on.
        /// </summary>
        internal static int? Prepare(IReadOnlyList<string> args, out DesktopOptions options, out Replay? replay)
        {
            replay = null;
            options = DesktopOptions.Parse(args, out string? error);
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

            if (options.ShowVersion)
            {
                Console.WriteLine($"LaceStep {GameVersion.Text}");
                return ExitOk;
            }

            if (options.RemoveDesktopEntry)
            {
                return RemoveDesktopEntry();
            }

            if (options.InstallDesktopEntry)
            {
                return InstallDesktopEntry();
            }

            foreach (var (name, given) in new[] { ("--data-dir", options.DataDirectory), ("--screenshot", options.ScreenshotPath),
                ("--record", options.RecordPath), ("--replay", options.ReplayPath), ("--write-icon", options.IconPath) })
            {
                if (given is not null && UsablePath(given) is null)
                {
                    Fail($"{name} needs a path this system can use, not '{given}'");
                    return ExitUsage;
                }
            }

            if (options.ReplayPath is { } replayPath)
            {
                try
                {
                    replay = Replay.Read(UserPath(replayPath));
                }
                catch (ReplayException ex)
                {
                    Fail($"cannot play the replay: {ex.Message}");
                    return ExitFailure;
                }
            }

            return null;
        }

        /// <summary>
        /// Runs <paramref name="run"/> with the data folder held and its log open: a folder that cannot
        /// be used stops the start in one line; an error escaping the run is one line on standard error
        /// and its whole trace in the log. Stored progress was saved by the game as it changed, so a
        /// half-run frame is not saved over it.
        /// </summary>
        private static int InDataFolder(DesktopOptions options, string what, Func<string, GameLog, DataFolderLock, int> run)
        {
            string dataDir = DataFolder.Resolve(options.DataDirectory);
            using var held = DataFolder.Open(dataDir, out string? folderProblem);
            if (held is null)
            {
                Fail($"{folderProblem}. Another folder can be given with --data-dir or {DataFolder.EnvironmentVariable}");
                return ExitFailure;
            }

            return WithLog(dataDir, what, log => run(dataDir, log, held));
        }

        /// <summary>Runs <paramref name="run"/> with the log file in <paramref name="folder"/>; an error escaping it is one line here, its trace in the log.</summary>
        private static int WithLog(string folder, string what, Func<GameLog, int> run)
        {
            var log = new GameLog();
            string logPath = Path.Combine(folder, "LaceStep.log");
            log.AttachFile(logPath);
            log.Info(VersionLine);
            try
            {
                return run(log);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                log.EchoToStandardError = false;
                log.Error($"{what} stopped on an error: {ex}");
                Fail($"{what} stopped on an error: {ex.Message} (details in {logPath})");
                return ExitFailure;
            }
            finally
            {
                log.Close();
            }
        }

        /// <summary>
        /// Draws the game's icon from its sneaker template in a hidden window and writes it: a Windows
        /// icon for a path ending in .ico, a macOS one for .icns, else a PNG image. The packing script
        /// runs this to give each download its icon.
        /// </summary>
        private static int WriteIcon(string path) => WithIconWindow((runtime, renderer) =>
        {
            string? problem;
            if (IconFiles.SizesFor(path) is { } sizes)
            {
                problem = Screenshot.Problem(path);
                if (problem is null && IconFiles.Draw(runtime, renderer, sizes) is { } pictures)
                {
                    try
                    {
                        DesktopEntry.WriteWhole(path, IconFiles.Encode(path, pictures));
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        problem = FileProblem.Describe(ex);
                    }
                }
                else
                {
                    problem ??= "the game has no sneaker template to draw";
                }
            }
            else
            {
                problem = WindowIcon.Write(runtime, renderer, path);
            }

            if (problem is not null)
            {
                Fail($"cannot write the icon to {path}: {problem}");
                return ExitFailure;
            }

            return ExitOk;
        });

        /// <summary>
        /// Puts the game in the Linux desktop's menus: the entry that starts this program and its icon
        /// in the user's data folder, and says what it wrote.
        /// </summary>
        private static int InstallDesktopEntry()
        {
            if (!OperatingSystem.IsLinux())
            {
                Fail("--install-desktop-entry is for Linux desktops; on this system the download is already an application");
                return ExitFailure;
            }

            string? program = DesktopEntry.ProgramPath(out string? problem);
            string? dataHome = program is null ? null : DesktopEntry.DataHome(Environment.GetEnvironmentVariable, out problem);
            string? entry = dataHome is null ? null : DesktopEntry.Contents(program!, out problem);
            problem ??= DisplayProbe.Problem();
            if (problem is not null)
            {
                Fail($"cannot make the menu entry: {problem}");
                return ExitFailure;
            }

            return WithIconWindow((runtime, renderer) =>
            {
                if (IconFiles.Draw(runtime, renderer, IconFiles.LinuxSizes) is not { } icons)
                {
                    Fail("cannot make the menu entry: the game has no sneaker template to draw its icon");
                    return ExitFailure;
                }

                try
                {
                    var written = DesktopEntry.Install(dataHome!, entry!, icons);
                    Console.WriteLine($"wrote the menu entry {written[0]}, which starts {program}");
                    foreach (string icon in written.Skip(1))
                    {
                        Console.WriteLine($"wrote its icon {icon}");
                    }

                    return ExitOk;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Fail($"cannot make the menu entry in {dataHome}: {FileProblem.Describe(ex)}");
                    return ExitFailure;
                }
            });
        }

        /// <summary>Takes the game's entry and icon out of the Linux desktop's menus, and says what it removed.</summary>
        private static int RemoveDesktopEntry()
        {
            if (!OperatingSystem.IsLinux())
            {
                Fail("--remove-desktop-entry is for Linux desktops");
                return ExitFailure;
            }

            if (DesktopEntry.DataHome(Environment.GetEnvironmentVariable, out string? problem) is not { } dataHome)
            {
                Fail($"cannot remove the menu entry: {problem}");
                return ExitFailure;
            }

            try
            {
                var removed = DesktopEntry.Remove(dataHome);
                if (removed.Count == 0)
                {
                    Console.WriteLine($"there was no menu entry to remove: no {DesktopEntry.EntryPath(dataHome)}");
                }

                foreach (string path in removed)
                {
                    Console.WriteLine($"removed {path}");
                }

                return ExitOk;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Fail($"cannot remove the menu entry from {dataHome}: {FileProblem.Describe(ex)}");
                return ExitFailure;
            }
        }

        /// <summary>Runs <paramref name="draw"/> with the game's templates and a hidden window to draw the icon in.</summary>
        private static int WithIconWindow(Func<Runtime, SceneRenderer, int> draw)
        {
            var runtime = new Runtime(new RuntimeOptions { Store = new MemoryKeyValueStore(), ResourceRoot = ShippedFiles.Data });
            runtime.MakeCurrent();
            LaceStep.Content.GameTemplates.RegisterAll(runtime.Templates);
            LaceStep.Presentation.Models.GameModels.Register(runtime.Assets);
            SetTraceLogLevel(TraceLogLevel.Warning);
            SetConfigFlags(ConfigFlags.HiddenWindow);
            InitWindow(WindowIcon.FileSize, WindowIcon.FileSize, "LaceStep");
            if (!IsWindowReady())
            {
                Fail("the window could not be opened");
                return ExitFailure;
            }

            try
            {
                using var renderer = new SceneRenderer(runtime);
                return draw(runtime, renderer);
            }
            finally
            {
                CloseWindow();
            }
        }

        /// <summary>The first line each run writes into the log.</summary>
        internal static string VersionLine =>
            $"LaceStep {GameVersion.Text} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";

        /// <summary>A path the player gave, with a leading ~ expanded, made absolute against the current folder.</summary>
        private static string UserPath(string path) => Path.GetFullPath(DataFolder.ExpandHome(path));

        /// <summary>The path made absolute, or null when the system cannot take it (a character no path may hold).</summary>
        private static string? UsablePath(string path)
        {
            try
            {
                return UserPath(path);
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                return null;
            }
        }

        private static void Fail(string message) => Console.Error.WriteLine(GameLog.StandardErrorLine(LogLevel.Error, message));

        /// <summary>
        /// Plays without a window. Progress is kept in the data folder given with --data-dir (or
        /// LACESTEP_DATA_DIR), which is held as the window holds it. Without one the run starts from
        /// level 1, keeps its progress in memory and stays out of the player's own folder: it takes
        /// no lock there, and its log and the replays of its lost levels go to a folder of its own
        /// under the system's temporary folder, named at the end when a lost level was kept there
        /// (and removed when none was). Any number of such runs go side by side with the window.
        /// </summary>
        private static int RunHeadless(DesktopOptions options, Replay? replay)
        {
            bool keepProgress = options.DataDirectory is not null || Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable) is { Length: > 0 };
            if (keepProgress)
            {
                return InDataFolder(options, "the headless run", (dataDir, log, held) =>
                    PlayHeadless(options, replay, log, dataDir, new FileKeyValueStore(Path.Combine(dataDir, "prefs.json"), log, held)));
            }

            string own = Path.Combine(Path.GetTempPath(), string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"LaceStep-headless-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}"));
            try
            {
                Directory.CreateDirectory(own);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Fail($"cannot make a folder for the headless run's log at {own}: {FileProblem.Describe(ex)}");
                return ExitFailure;
            }

            int exit = WithLog(own, "the headless run", log => PlayHeadless(options, replay, log, own, null));
            bool kept = Directory.EnumerateFiles(own, "lost-level-*.jsonl").Any();
            if (kept)
            {
                Console.WriteLine($"the replays of the lost levels and the log are in {own}");
            }
            else
            {
                try
                {
                    Directory.Delete(own, recursive: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                }
            }

            return exit;
        }

        private static int PlayHeadless(DesktopOptions options, Replay? replay, GameLog log, string folder, FileKeyValueStore? store)
        {
            string? record = options.RecordPath is { } r ? UserPath(r) : null;

            // A headless run is a measurement: the same command gives the same run.
            ulong seed = options.Seed ?? 1;
            log.Info(replay is null
                ? $"headless run; {(store is null ? "progress in memory, log in" : "data folder")} {folder}, seed {seed}, {options.Levels ?? 1} level attempts"
                : $"headless replay of {options.ReplayPath}");
            var result = HeadlessRun.Run(new HeadlessRunOptions
            {
                Attempts = options.Levels ?? 1,
                Seed = seed,
                Replay = replay,
                Store = store,
                ReplayFolder = folder,
                ResourceRoot = ShippedFiles.Data,
                RecordPath = record,
                Log = log,
            }, Console.Out);
            bool stored = store?.Save() ?? true;
            return result.MatchesRecording && stored && result.RecordingProblem is null ? ExitOk : ExitFailure;
        }

        private static int RunGame(DesktopOptions options, string dataDir, string? screenshot, GameLog log, Replay? replay, DataFolderLock held)
        {
            ulong seed = replay?.Header.Seed ?? options.Seed ?? (ulong)Random.Shared.NextInt64(long.MaxValue);
            log.Info($"starting; data folder {dataDir}, seed {seed}");
            // Saves go to the disk on a writer thread of their own, so a level change never waits for it.
            IKeyValueStore store = replay?.StartingProgress()
                ?? new FileKeyValueStore(Path.Combine(dataDir, "prefs.json"), log, held) { WritesInBackground = true };

            var runtime = new Runtime(new RuntimeOptions
            {
                Log = log,
                Store = store,
                Seed = seed,
                DataDirectory = dataDir,
                ResourceRoot = ShippedFiles.Data,
            });

            SetTraceLogLevel(TraceLogLevel.Warning);
            RaylibLog.Attach(log);

            SetConfigFlags(WindowFlags(options));
            var comforts = new WindowComforts(store);
            var remembered = WindowComforts.RememberedSize(store);
            var size = replay?.Header.Screen
                ?? (options.WindowSize is { } asked ? new Vector2(asked.Width, asked.Height) : (Vector2?)null)
                ?? remembered
                ?? new Vector2(WindowWidth, WindowHeight);
            InitWindow((int)size.X, (int)size.Y, "LaceStep");
            if (!IsWindowReady())
            {
                log.Error("the window could not be opened");
                return ExitFailure;
            }

            // Escape pauses; only closing the window quits.
            SetExitKey(KeyboardKey.Null);
            if (replay is null && options.WindowSize is null)
            {
                FitToMonitor(remembered, log);
            }

            if (replay is null)
            {
                comforts.RestorePosition();
            }

            SceneRenderer? renderer = null;
            SoundPlayer? sound = null;
            try
            {
                renderer = new SceneRenderer(runtime) { SceneryTiming = SceneryTiming.FromEnvironment(Environment.GetEnvironmentVariable) };
                runtime.Draw = renderer.Draw;
                sound = new SoundPlayer();
                if (!sound.HasDevice)
                {
                    log.Info("no audio device: the game runs silently");
                }

                // Recordings and replays start in the main scene, so their frames do not depend on the intro.
                GameBoot.Start(runtime, intro: replay is null && options.RecordPath is null, demoAds: options.DemoAds);
                WindowIcon.Apply(runtime, renderer);
                var played = new List<string>();
                using var session = StartSession(runtime, options, replay, seed, log, out bool quit);
                session.Ended += attempt => played.Add(attempt.ToString());
                bool saved = quit || Loop(runtime, renderer, sound, session, options, screenshot, comforts);
                if (replay is null)
                {
                    comforts.Remember();
                }

                if (replay is not null && session.IsReplayDone && !HeadlessRun.Compare(replay.Results, played, Console.Out))
                {
                    saved = false;
                }

                if (session.Recording?.Problem is { } recordProblem)
                {
                    // The recording stopped where the disk refused it; the game itself went on.
                    log.Error($"the recording {options.RecordPath} stops early: {recordProblem}");
                    saved = false;
                }

                // Quitting waits for the last write.
                bool stored = runtime.Store.Save() & Flush(store);
                return saved && stored ? ExitOk : ExitFailure;
            }
            finally
            {
                Flush(store);
                runtime.Draw = null;
                sound?.Dispose();
                renderer?.Dispose();
                CloseWindow();
            }
        }

        /// <summary>Waits for the store's background writes; true when the last one succeeded.</summary>
        private static bool Flush(IKeyValueStore store) => store is not FileKeyValueStore file || file.Flush();

        /// <summary>
        /// Resizable, without samples (the renderer smooths edges in a frame of its own, as the
        /// settings ask); the display's refresh paces the frames unless --fps sets the
        /// pace; macOS draws at the screen's full resolution (the flag is left off elsewhere, where
        /// the library would size the window in scaled units but read the pointer in pixels).
        /// </summary>
        private static ConfigFlags WindowFlags(DesktopOptions options)
        {
            var flags = ConfigFlags.ResizableWindow;
            if (options.FrameRate is null)
            {
                flags |= ConfigFlags.VSyncHint;
            }

            if (OperatingSystem.IsMacOS())
            {
                flags |= ConfigFlags.HighDpiWindow;
            }

            return flags;
        }

        /// <summary>
        /// The first window takes its size from the monitor and stands in its middle; a remembered
        /// size larger than the monitor is shrunk to fit it.
        /// </summary>
        private static void FitToMonitor(Vector2? remembered, GameLog log)
        {
            int monitor = GetCurrentMonitor();
            int mw = GetMonitorWidth(monitor);
            int mh = GetMonitorHeight(monitor);
            var (w, h) = remembered is { } r
                ? WindowSizing.Fit((int)r.X, (int)r.Y, mw, mh)
                : WindowSizing.FirstSize(mw, mh);
            if (w == GetScreenWidth() && h == GetScreenHeight())
            {
                return;
            }

            log.Info(remembered is null
                ? $"first window {w}x{h} for a {mw}x{mh} monitor"
                : $"the remembered window {(int)remembered.Value.X}x{(int)remembered.Value.Y} is larger than the {mw}x{mh} monitor; opened at {w}x{h}");
            SetWindowSize(w, h);
            if (remembered is null)
            {
                var origin = GetMonitorPosition(monitor);
                SetWindowPosition((int)origin.X + ((mw - w) / 2), (int)origin.Y + ((mh - h) / 2));
            }
        }

        /// <summary>The pace of the frames without --fps: the monitor's refresh rate (60 where it is not known).</summary>
        private static int RefreshRate()
        {
            int rate = GetMonitorRefreshRate(GetCurrentMonitor());
            return rate is > 0 and <= DesktopOptions.MaxFrameRate ? rate : 60;
        }

        /// <summary>Who plays in the window, and whether it is recorded.</summary>
        private static PlaySession StartSession(Runtime runtime, DesktopOptions options, Replay? replay, ulong seed, GameLog log, out bool quit)
        {
            quit = false;
            var driver = replay is not null ? PointerDriver.Replay : options.Autoplay ? PointerDriver.AutoPlayer : PointerDriver.Live;
            ReplayWriter? recording = null;
            float? fixedFrameTime = null;
            if (options.RecordPath is { } record)
            {
                fixedFrameTime = HeadlessHost.DefaultFrameTime;
                runtime.Input.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
                recording = ReplayWriter.Create(UserPath(record),
                    PlaySession.HeaderFor(seed, runtime.Input.ScreenSize, fixedFrameTime.Value));
            }

            var session = PlaySession.Start(runtime, driver, replay, recording, fixedFrameTime);
            session.Ended += attempt => log.Info(attempt.ToString());
            if (replay is not null && replay.Header.WatchFrom > 0)
            {
                quit = CatchUp(runtime, session, replay.Header);
            }

            return session;
        }

        /// <summary>
        /// Plays the frames before the part of a replay worth watching at full speed, undrawn, while
        /// the window keeps answering: about twenty times a second it shows how far the catching up
        /// has come and takes its events, so closing it or Ctrl+Q quits at once. True when it was asked to quit.
        /// </summary>
        private static bool CatchUp(Runtime runtime, PlaySession session, ReplayHeader header)
        {
            var draw = runtime.Draw;
            runtime.Draw = null;
            var keys = new KeyQueue();
            var shown = System.Diagnostics.Stopwatch.StartNew();
            bool quit = false;
            try
            {
                while (session.Frame < header.WatchFrom && !session.IsReplayDone)
                {
                    session.RunFrame(header.FrameTime, PointerSample.Idle);
                    if (shown.ElapsedMilliseconds < 50)
                    {
                        continue;
                    }

                    shown.Restart();
                    DrawCatchingUp(session.Frame, header.WatchFrom);
                    keys.Drain();
                    for (int i = 0; i < keys.Keys.Length; i++)
                    {
                        quit |= keys.Keys[i] == KeyboardKey.Q && keys.HeldFor(i, KeyboardKey.LeftControl, KeyboardKey.RightControl);
                    }

                    if (quit || WindowShouldClose())
                    {
                        return true;
                    }
                }
            }
            finally
            {
                runtime.Draw = draw;
            }

            return quit;
        }

        /// <summary>A bar and a count of the frames played so far out of those before the part to watch.</summary>
        private static void DrawCatchingUp(long frame, long of)
        {
            int width = GetScreenWidth();
            int height = GetScreenHeight();
            int barWidth = width * 3 / 4;
            int x = (width - barWidth) / 2;
            int y = height / 2;
            BeginDrawing();
            ClearBackground(new Color(24, 26, 33, 255));
            DrawRectangle(x, y, barWidth, 16, new Color(70, 74, 88, 255));
            DrawRectangle(x, y, (int)(barWidth * Math.Clamp((double)frame / Math.Max(1, of), 0, 1)), 16, new Color(240, 240, 245, 255));
            string text = $"catching up: frame {frame} of {of}";
            int size = Math.Max(10, width / 27);
            DrawText(text, (width - MeasureText(text, size)) / 2, y - size - 12, size, new Color(240, 240, 245, 255));
            EndDrawing();
        }

        /// <summary>Runs frames until the window closes or the frames are done; false when the screenshot failed.</summary>
        private static bool Loop(Runtime runtime, SceneRenderer renderer, SoundPlayer sound, PlaySession session, DesktopOptions options, string? screenshot,
            WindowComforts comforts)
        {
            int fps = options.FrameRate ?? RefreshRate();
            var settings = new WindowSettings(session.Driver != PointerDriver.Replay);

            // The pacer keeps the rate (and lowers it while the picture stands still); the window
            // library's own cap would wait inside the drawing, where the frame's work cannot be told apart.
            SetTargetFPS(0);
            var ticker = StillTicker.Open();
            runtime.Log.Info(ticker is null
                ? "a still picture is drawn ten times a second"
                : "a still picture is drawn ten times a second, and at once on input");
            using var pacer = new FramePacer(ticker);
            var endPageSince = System.Diagnostics.Stopwatch.GetTimestamp();
            LaceStep.UI.BasePage? lastPage = null;
            var stats = options.Stats ? new FrameStats(options.Frames ?? 3600) : null;
            using var pointer = new LivePointer();
            var keys = new KeyQueue();
            int frame = 0;
            int? frames = options.Frames;
            while (!WindowShouldClose() && !comforts.QuitRequested)
            {
                keys.Drain();

                bool last = (frames is { } n && frame + 1 >= n)
                    || (options.Levels is { } levels && session.Attempts.Count >= levels)
                    || session.IsReplayDone;
                if (last && screenshot is not null)
                {
                    renderer.CapturePath = screenshot;
                }

                if (session.Driver != PointerDriver.Replay)
                {
                    runtime.Input.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
                }

                int level = LaceStep.Game.PlayerData.CurrentLevel;
                session.RunFrame(GetFrameTime(), comforts.Read(keys, pointer.Sample(keys)));
                settings.Follow(sound);
                sound.Update();
                var page = LaceStep.UI.PageManager.OpenedPage;
                if (!ReferenceEquals(page, lastPage))
                {
                    lastPage = page;
                    endPageSince = System.Diagnostics.Stopwatch.GetTimestamp();
                }

                bool still = FramePacer.PictureIsStill(LaceStep.UI.GamePause.IsPaused, IsWindowMinimized(),
                    page is LaceStep.UI.EndPage, System.Diagnostics.Stopwatch.GetElapsedTime(endPageSince));
                pacer.EndFrame(fps, still);
                stats?.FrameDone(pacer.LastWorkMs, frame, level, LaceStep.Game.PlayerData.CurrentLevel, page?.GetType().Name);
                frame++;
                if (frame == 1)
                {
                    // How long a player waits for the game to show: from the process's start to the first frame shown.
                    var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                    runtime.Log.Info($"first frame shown {since.TotalSeconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s after the process started");
                }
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

            if (renderer.SceneryTiming is { } timing)
            {
                Console.WriteLine(timing.Report(GlFinish.Available));
            }

            if (stats is not null)
            {
                Console.WriteLine($"{stats.Report()}; last frame: {renderer.MeshDrawCalls} mesh draw calls for {renderer.MeshInstances} meshes");
            }

            return renderer.CaptureSaved != false;
        }
    }
}
