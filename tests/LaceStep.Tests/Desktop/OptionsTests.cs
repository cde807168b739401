/*
 * Checks how the desktop program turns its command line into options, how it words a refusal, and
 * how it decides that no window can be opened. The parsing tests cut a plain line into arguments
 * with Split and hand them to DesktopOptions.Parse, which reports failure through its out error,
 * where null means accepted. The display test replaces the environment and the opening of a
 * display with lambdas, so it needs no X server. The last test ties the readme to the usage text,
 * so changing one means changing the other.
 */
using LaceStep.Desktop;

namespace LaceStep.Tests.Desktop;

public class OptionsTests
{
    /// <summary>
    /// Values may follow a space or an equals sign, and the seed spans the full unsigned 64-bit
    /// range, up to 18446744073709551615. Seed 0 must stay distinct from null, which means no seed
    /// was given.
    /// </summary>
    [Theory]
    [InlineData("", null, null, null, null, false)]
    [InlineData("--frames 30", 30, null, null, null, false)]
    [InlineData("--frames=30 --seed=7", 30, null, null, 7ul, false)]
    [InlineData("--screenshot shots/a.png --data-dir /tmp/x", null, "shots/a.png", "/tmp/x", null, false)]
    [InlineData("--seed 0", null, null, null, 0ul, false)]
    [InlineData("--seed 18446744073709551615", null, null, null, ulong.MaxValue, false)]
    [InlineData("--help", null, null, null, null, true)]
    [InlineData("--frames 2 --help", 2, null, null, null, true)]
    public void Good_command_lines_give_their_options(string line, int? frames, string? shot, string? dataDir,
        ulong? seed, bool help)
    {
        var options = DesktopOptions.Parse(Split(line), out string? error);
        Assert.Null(error);
        // Comparing whole objects also catches an option that was set without being asked for,
        // which a check of single properties would miss.
        Assert.Equal(new DesktopOptions
        {
            Frames = frames,
            ScreenshotPath = shot,
            DataDirectory = dataDir,
            Seed = seed,
            ShowHelp = help,
        }, options);
    }

    [Fact]
    public void The_play_options_are_read()
    {
        var options = DesktopOptions.Parse(Split("--headless --autoplay --levels 20 --seed 1 --record=r.jsonl"), out string? error);
        Assert.Null(error);
        Assert.Equal(new DesktopOptions { Headless = true, Autoplay = true, Levels = 20, Seed = 1, RecordPath = "r.jsonl" }, options);
        // The replay file is parsed on its own line because --replay is refused together with
        // --autoplay, --record or --levels.
        Assert.Equal("w.jsonl", DesktopOptions.Parse(Split("--replay w.jsonl"), out _).ReplayPath);
    }

    /// <summary>
    /// --headless alone is an error, since it needs --autoplay or --replay, yet it passes next to
    /// --version: that request is answered before the combination matters.
    /// </summary>
    [Theory]
    [InlineData("--version", true, null)]
    [InlineData("--version --headless", true, null)] // shown before anything starts
    [InlineData("--write-icon icon.png", false, "icon.png")]
    [InlineData("--write-icon=~/icon.png --seed 3", false, "~/icon.png")]
    public void The_version_and_icon_options_are_read(string line, bool version, string? icon)
    {
        var options = DesktopOptions.Parse(Split(line), out string? error);
        Assert.Null(error);
        Assert.Equal((version, icon), (options.ShowVersion, options.IconPath));
    }

    /// <summary>
    /// The menu options are refused beside options such as --seed or --frames, but --help is let
    /// through with them.
    /// </summary>
    [Theory]
    [InlineData("--install-desktop-entry", true, false)]
    [InlineData("--remove-desktop-entry", false, true)]
    [InlineData("--install-desktop-entry --help", true, false)] // the help is shown, nothing is written
    public void The_menu_entry_options_are_read(string line, bool install, bool remove)
    {
        var options = DesktopOptions.Parse(Split(line), out string? error);
        Assert.Null(error);
        Assert.Equal((install, remove), (options.InstallDesktopEntry, options.RemoveDesktopEntry));
    }

    /// <summary>
    /// The size accepts x or X between its sides. A frame rate of 0 is a real value meaning no cap,
    /// so it must come back as 0 and not as null.
    /// </summary>
    [Theory]
    [InlineData("--size 1080x1920 --fps 0 --stats", 1080, 1920, 0, true)]
    [InlineData("--size=720X1280 --fps=144", 720, 1280, 144, false)]
    [InlineData("--stats", null, null, null, true)]
    public void The_window_options_are_read(string line, int? width, int? height, int? fps, bool stats)
    {
        var options = DesktopOptions.Parse(Split(line), out string? error);
        Assert.Null(error);
        // Rows give both sides or neither, which is why height is read without a check once width
        // is known to be set.
        Assert.Equal(width is null ? null : (width.Value, height!.Value), options.WindowSize);
        Assert.Equal(fps, options.FrameRate);
        Assert.Equal(stats, options.Stats);
    }

    /// <summary>
    /// The expected text is a fragment of the message, so several rows name only the rejected
    /// value. A missing value and a bad one are told apart by what follows: in "--frames --seed 3"
    /// the next word is an option, so --frames needs a value, while in "--frames -5" the -5 is
    /// taken as the value and then refused as below 1. 99999999999 is refused too, being beyond a
    /// 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("--speed 30", "unknown option '--speed'")]
    [InlineData("--size 1080", "--size needs a width and a height in pixels such as 1080x1920, not '1080'")]
    [InlineData("--size x1920", "not 'x1920'")]
    [InlineData("--size 1080x-5", "not '1080x-5'")]
    [InlineData("--size 10x1920", "--size needs each side from 64 to 16384 pixels, not '10x1920'")]
    [InlineData("--size 99999x1920", "not '99999x1920'")]
    [InlineData("--fps -1", "--fps needs a whole number from 0 (no cap) to 1000, not '-1'")]
    [InlineData("--fps 5000", "not '5000'")]
    [InlineData("--fps fast", "not 'fast'")]
    [InlineData("--stats=yes", "--stats takes no value")]
    [InlineData("--headless --autoplay --size 100x100", "--size needs the window")]
    [InlineData("--headless --autoplay --stats", "--stats needs the window")]
    [InlineData("--replay r.jsonl --size 100x100", "--size cannot be used with --replay")]
    [InlineData("-f", "unknown option '-f'")]
    [InlineData("level3", "unexpected argument 'level3'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --seed 3", "--frames needs a value")]
    [InlineData("--frames ten", "--frames needs a whole number of at least 1, not 'ten'")]
    [InlineData("--frames -5", "not '-5'")]
    [InlineData("--frames 0", "not '0'")]
    [InlineData("--frames 99999999999", "not '99999999999'")]
    [InlineData("--seed -1", "--seed needs a whole number")]
    [InlineData("--seed 1.5", "not '1.5'")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--data-dir=", "--data-dir needs a folder")]
    [InlineData("--seed 1 --seed 2", "--seed is given more than once")]
    [InlineData("--help=yes", "--help takes no value")]
    [InlineData("--headless", "--headless needs --autoplay or --replay FILE")]
    [InlineData("--headless --autoplay --frames 9", "--frames needs the window")]
    [InlineData("--headless --autoplay --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--autoplay --replay r.jsonl", "--autoplay and --replay cannot be used together")]
    [InlineData("--record a --replay b", "--record and --replay cannot be used together")]
    [InlineData("--replay b --levels 3", "--levels cannot be used with --replay")]
    [InlineData("--levels 0", "--levels needs a whole number of at least 1, not '0'")]
    [InlineData("--autoplay=1", "--autoplay takes no value")]
    [InlineData("--version=2", "--version takes no value")]
    [InlineData("--write-icon", "--write-icon needs a value")]
    [InlineData("--write-icon= ", "--write-icon needs a file name")]
    [InlineData("--headless --autoplay --write-icon i.png", "--write-icon needs the window")]
    [InlineData("--install-desktop-entry --seed 3", "--install-desktop-entry cannot be used with --seed: it only changes the menus and exits")]
    [InlineData("--frames 5 --remove-desktop-entry", "--remove-desktop-entry cannot be used with --frames")]
    [InlineData("--remove-desktop-entry --data-dir d", "--remove-desktop-entry cannot be used with --data-dir")]
    [InlineData("--install-desktop-entry --remove-desktop-entry", "--install-desktop-entry and --remove-desktop-entry cannot be used together")]
    [InlineData("--install-desktop-entry=yes", "--install-desktop-entry takes no value")]
    [InlineData("--remove-desktop-entry --remove-desktop-entry", "--remove-desktop-entry is given more than once")]
    public void Bad_command_lines_give_one_line_saying_what_is_wrong(string line, string expected)
    {
        DesktopOptions.Parse(Split(line), out string? error);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
        // The error is printed as a single line, so a break inside it would split the report.
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// In the first three rows DISPLAY is blank, so the answer column plays no part: the problem
    /// must be found from the variables alone.
    /// </summary>
    [Theory]
    [InlineData(null, null, DisplayAnswer.Opened, "no display server: DISPLAY is not set")]
    [InlineData("", "", DisplayAnswer.Opened, "no display server: DISPLAY is not set")]
    [InlineData(null, "wayland-0", DisplayAnswer.Opened, "WAYLAND_DISPLAY is set but DISPLAY is not")] // the window layer speaks X11 only
    [InlineData(":0", "wayland-0", DisplayAnswer.Opened, null)] // XWayland
    [InlineData("host:0", null, DisplayAnswer.Opened, null)]
    [InlineData("localhost:10", null, DisplayAnswer.Refused, "cannot reach the X display DISPLAY=localhost:10")]
    [InlineData("far.example:0", null, DisplayAnswer.NoAnswer, "DISPLAY=far.example:0: it did not answer within 10 seconds")]
    [InlineData(":0", null, DisplayAnswer.NoXLibrary, "the X library (libX11.so.6) is not installed")]
    public void A_window_is_tried_only_on_a_display_that_opens(string? display, string? wayland, DisplayAnswer answer, string? problem)
    {
        if (!OperatingSystem.IsLinux())
        {
            // On other systems the rows return early and count as passed, not as skipped.
            return;
        }

        var tried = new List<string>();
        string? found = DisplayProbe.Problem(
            name => name switch
            {
                "DISPLAY" => display,
                "WAYLAND_DISPLAY" => wayland,
                _ => null,
            },
            name =>
            {
                // Records each display name the probe tries to open, so the end of the test can
                // check the attempts as well as the message.
                tried.Add(name);
                return answer;
            });
        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.Contains(problem, found);
        }

        // A blank DISPLAY must lead to no attempt, and a set one to exactly one attempt with the
        // name unchanged. With ":0" and "wayland-0" both set, only ":0" is tried.
        Assert.Equal(string.IsNullOrWhiteSpace(display) ? [] : [display], tried);
    }

    [Fact]
    public void The_readme_shows_the_help_text_word_for_word()
    {
        string? folder = AppContext.BaseDirectory;
        // Climbs from the test's output folder to the nearest parent holding README.md.
        // GetDirectoryName gives null at the root, which ends the loop and makes the assertion
        // below fail instead of looping forever.
        while (folder is not null && !File.Exists(Path.Combine(folder, "README.md")))
        {
            folder = Path.GetDirectoryName(folder);
        }

        Assert.NotNull(folder);
        string readme = File.ReadAllText(Path.Combine(folder, "README.md")).ReplaceLineEndings("\n");
        // Line endings are made equal on both sides, so a checkout with CRLF still matches. The
        // usage text must fill its code block exactly: a language tag on the opening fence or an
        // extra blank line at either end breaks the match.
        Assert.Contains("```\n" + DesktopOptions.Usage.ReplaceLineEndings("\n") + "\n```", readme);
    }

    /// <summary>
    /// Cuts at spaces only and drops empty pieces, so "" gives no arguments and "--write-icon= "
    /// gives one argument with an empty value. Quotes are not understood, so a row cannot hold a
    /// value with a space in it.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
