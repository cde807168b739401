using System.Diagnostics;
using LaceStep.Tests.Support;
using Raylib_cs;

namespace LaceStep.Tests.Desktop;

/// <summary>A theory that opens windows: skipped where no display server is set.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no X display (DISPLAY); run under xvfb-run to include it";
        }
        else if (NeedsXdotool && !File.Exists("/usr/bin/xdotool"))
        {
            Skip = "xdotool is not installed (apt-get install xdotool)";
        }
    }

    public bool NeedsXdotool { get; init; }
}

/// <summary>
/// Pictures of the user interface, taken by the program itself in a window at the phone-like
/// 540 x 960 and at the reference 1080 x 1920, checked for what each must show. Set
/// LACESTEP_SHOTS to a folder to keep them for a look.
/// </summary>
public class UiScreenshotTests
{
    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_start_up_scene_shows_the_name_of_the_game(int width, int height)
    {
        // The scene runs on real time: at 20 frames a second, frame 12 falls between its fades
        // (0.5 to 1.4 s in) even where drawing a frame takes three times as long as it should.
        using var shot = Shoot("intro", width, height, "--fps", "20", "--frames", "12", "--seed", "3");
        // The dark letters of the name under the middle.
        Assert.True(shot.Count(0.2f, 0.55f, 0.8f, 0.6f, c => c.R < 80 && c.G < 80 && c.B < 110) > 200, shot.Describe());
    }

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_game_page_shows_the_level_the_progress_line_and_the_booster_bar(int width, int height)
    {
        using var shot = Shoot("hud", width, height, "--frames", "200", "--seed", "3");
        Assert.True(shot.Count(0.3f, 0.03f, 0.7f, 0.09f, White) > 150, "no LEVEL text at the top: " + shot.Describe());
        Assert.True(shot.Count(0.12f, 0.1f, 0.88f, 0.14f, c => c.R > 200 && c.G > 200 && c.B > 200) > 100, "no progress line");
        Assert.True(shot.Count(0.2f, 0.15f, 0.8f, 0.19f, c => c.G > 170 && c.R < 140) > 30, "no green in the booster bar");
    }

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_level_complete_page_follows_a_win_of_the_built_in_player(int width, int height)
    {
        // The built-in player taps the next-level button as soon as it takes taps, so the page is
        // shown from a replay of its winning run that ends before that tap.
        using var folder = new TempFolder();
        string replay = folder.File("win.jsonl");
        File.WriteAllText(replay, WinReplay(folder, width, height, afterWin: 45));
        using var shot = Shoot("complete", width, height, "--replay", replay);
        Assert.True(shot.Count(0.1f, 0.2f, 0.9f, 0.32f, White) > 300, "no title: " + shot.Describe());
        Assert.True(shot.Count(0.25f, 0.65f, 0.75f, 0.74f, Yellow) > 500, "no next-level button");
    }

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_level_failed_page_follows_a_fall(int width, int height)
    {
        using var folder = new TempFolder();
        string replay = folder.File("fall.jsonl");
        File.WriteAllText(replay, FallReplay(width, height));
        using var shot = Shoot("failed", width, height, "--replay", replay);
        Assert.True(shot.Count(0.1f, 0.2f, 0.9f, 0.32f, White) > 300, "no title: " + shot.Describe());
        Assert.True(shot.Count(0.25f, 0.65f, 0.75f, 0.74f, Yellow) > 500, "no restart button");
        Assert.True(shot.Count(0f, 0.4f, 0.1f, 0.6f, c => c.R > c.B + 20) > 100, "the background is not the failure's red");
    }

    [DisplayTheory(NeedsXdotool = true)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Escape_pauses_the_game_under_its_overlay(int width, int height)
    {
        using var shot = Shoot("pause", width, height, ["--frames", "600", "--seed", "3"], afterStart: window =>
        {
            Thread.Sleep(3500);
            Xdotool.Run("windowfocus", "--sync", window);
            Xdotool.Run("key", "Escape");
        });
        // The panel in the middle, the darkened game around it.
        Assert.True(shot.Count(0.2f, 0.4f, 0.8f, 0.5f, c => c.R > 230 && c.G > 230 && c.B > 230) > 1000, "no pause panel: " + shot.Describe());
        Assert.True(shot.Count(0.3f, 0.38f, 0.7f, 0.47f, c => c.R < 80 && c.G < 80) > 200, "no PAUSED title");
        Assert.True(shot.Count(0f, 0.9f, 1f, 1f, c => c.B < 140) > 100, "the game around the panel is not darkened");
    }

    /// <summary>
    /// The built-in player's win of seed 1's first level, recorded by a headless run and cut
    /// <paramref name="afterWin"/> frames after the win, before its tap on the next-level button.
    /// </summary>
    private static string WinReplay(TempFolder folder, int width, int height, int afterWin)
    {
        string full = folder.File("win-full.jsonl");
        string data = folder.File("record-data");
        Directory.CreateDirectory(data);
        var (exit, output) = ProgramRunner.Run(["--headless", "--autoplay", "--levels", "1", "--seed", "1", "--record", full, "--data-dir", data]);
        Assert.True(exit == 0, $"exit code {exit}: {output}");
        var lines = File.ReadAllLines(full);
        var header = System.Text.RegularExpressions.Regex.Replace(lines[0], "\"screen\":\\[[0-9]+,[0-9]+\\]", $"\"screen\":[{width},{height}]");
        var result = lines.First(l => l.Contains("\"result\"", StringComparison.Ordinal));
        Assert.Contains("won", result, StringComparison.Ordinal);
        int won = int.Parse(System.Text.RegularExpressions.Regex.Match(result, "\"frame\":([0-9]+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var kept = new List<string> { header };
        foreach (var line in lines.Skip(1))
        {
            var frame = System.Text.RegularExpressions.Regex.Match(line, "\"frame\":([0-9]+)");
            if (frame.Success && int.Parse(frame.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) <= won && !line.Contains("\"end\"", StringComparison.Ordinal))
            {
                kept.Add(line);
            }
        }

        kept.Add($"{{\"frame\":{won + afterWin},\"end\":true}}");
        return string.Join('\n', kept) + "\n";
    }

    /// <summary>Steps of 24 frames that walk the pair of seed 1 into a gap of the first level (lost after 766 frames).</summary>
    internal static string FallReplay(int width, int height)
    {
        var lines = new List<string>
        {
            $"{{\"version\":1,\"seed\":1,\"level\":1,\"indexGenerator\":0,\"frameTime\":0.016666668,\"screen\":[{width},{height}]}}",
        };
        for (int i = 0; i < 7; i++)
        {
            lines.Add($"{{\"frame\":{40 + (105 * i)},\"down\":[10,10]}}");
            lines.Add($"{{\"frame\":{64 + (105 * i)},\"up\":[10,10]}}");
        }

        lines.Add("{\"frame\":766,\"result\":\"attempt 1: level 1 lost in 766 frames, 12.77 s, 2 apples, 0 boosts\"}");
        lines.Add("{\"frame\":840,\"end\":true}");
        return string.Join('\n', lines) + "\n";
    }

    private static bool White(Color c) => c.R > 235 && c.G > 235 && c.B > 235;

    private static bool Yellow(Color c) => c.R > 220 && c.G > 170 && c.B < 110;

    internal static Shot Shoot(string name, int width, int height, params string[] args) => Shoot(name, width, height, args, null);

    internal static Shot Shoot(string name, int width, int height, string[] args, Action<string>? afterStart, string prefs = "")
    {
        var folder = new TempFolder();
        // The window opens at the size it was left at: that is where the test puts it.
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"ints\": {{\"windowWidth\": {width}, \"windowHeight\": {height}{prefs}}}}}");
        string png = folder.File($"{name}-{width}x{height}.png");
        var all = new List<string>(args) { "--screenshot", png, "--data-dir", data };
        // What a test does to the window starts once play does: a loaded machine can hold the
        // start-up scene far longer than its two seconds.
        Action<string>? driven = afterStart is null ? null : window =>
        {
            WaitForPlay(data);
            afterStart(window);
        };
        var (exit, output) = ProgramRunner.Run(all, driven);
        Assert.True(exit == 0, $"exit code {exit}: {output}");
        Assert.True(File.Exists(png), "no screenshot: " + output);
        if (Environment.GetEnvironmentVariable("LACESTEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
        }

        var shot = new Shot(png, folder, data);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        return shot;
    }

    /// <summary>Waits (at most a minute) until the log says the first level has its colours, that is, play has begun.</summary>
    private static void WaitForPlay(string data)
    {
        string log = Path.Combine(data, "LaceStep.log");
        var limit = DateTime.UtcNow.AddMinutes(1);
        while (DateTime.UtcNow < limit)
        {
            try
            {
                using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (new StreamReader(stream).ReadToEnd().Contains("colour theme", StringComparison.Ordinal))
                {
                    return;
                }
            }
            catch (IOException)
            {
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>A screenshot read back, with counts of pixels in parts of it.</summary>
    internal sealed class Shot : IDisposable
    {
        private readonly Image _image;
        private readonly TempFolder _folder;

        public Shot(string path, TempFolder folder, string data)
        {
            _folder = folder;
            Data = data;
            _image = Raylib.LoadImage(path);
        }

        /// <summary>The data folder the program ran with: its log, its prefs.json.</summary>
        public string Data { get; }

        public int Width => _image.Width;

        /// <summary>The colour of one pixel.</summary>
        public Color At(int x, int y) => Raylib.GetImageColor(_image, x, y);

        public int Height => _image.Height;

        /// <summary>Pixels matching in the part given as fractions of the picture (left, top, right, bottom).</summary>
        public int Count(float left, float top, float right, float bottom, Func<Color, bool> match)
        {
            int n = 0;
            for (int y = (int)(top * Height); y < (int)(bottom * Height); y++)
            {
                for (int x = (int)(left * Width); x < (int)(right * Width); x++)
                {
                    if (match(Raylib.GetImageColor(_image, x, y)))
                    {
                        n++;
                    }
                }
            }

            return n;
        }

        public string Describe()
        {
            var c = Raylib.GetImageColor(_image, Width / 2, Height / 2);
            return $"{Width}x{Height}, middle pixel {c.R},{c.G},{c.B}";
        }

        public void Dispose()
        {
            Raylib.UnloadImage(_image);
            _folder.Dispose();
        }
    }
}

/// <summary>Runs the built program as a player would start it, optionally acting on its window meanwhile.</summary>
internal static class ProgramRunner
{
    public static (int Exit, string Output) Run(IEnumerable<string> args, Action<string>? afterStart = null)
    {
        using var process = Process.Start(GameProgram.StartInfo(args))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (afterStart is not null)
        {
            string window;
            try
            {
                window = Xdotool.WindowOf(process);
            }
            catch
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                }

                throw;
            }

            afterStart(window);
        }

        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish within two minutes");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
