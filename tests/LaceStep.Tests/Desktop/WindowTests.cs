/*
 * Starts the built program as a process of its own and judges it from outside: by its exit code,
 * by what it prints and by the files it leaves in a temporary folder. RunProgram starts it, with
 * changes to the environment where a test needs them, and returns standard output followed by
 * standard error as one string. The tests expect exit code 0 for success, 1 for a display, data
 * folder or icon path that cannot be used, and 2 for a bad option.
 */
using System.Diagnostics;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Desktop;

public class WindowTests
{
    [DisplayFact]
    public void The_program_runs_its_frames_saves_a_screenshot_and_the_store_then_exits_cleanly()
    {
        using var folder = new TempFolder();
        string shot = folder.File("shot.png");
        var (exit, output) = RunProgram("--frames", "30", "--screenshot", shot, "--data-dir", folder.Path, "--seed", "5");

        Assert.True(exit == 0, $"exit code {exit}: {output}");
        Assert.True(File.Exists(folder.File("prefs.json")), "the store was not saved");
        Assert.True(File.Exists(folder.File("LaceStep.log")), "no log file");
        Assert.Contains(File.ReadLines(folder.File("LaceStep.log")), l => l.Contains("first frame shown ", StringComparison.Ordinal));

        var png = File.ReadAllBytes(shot);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // No size remembered or asked for: the window takes its size from the monitor.
        var (width, height) = PngSize(png);
        // The pattern matches only when xdotool prints exactly two parts, width and height.
        // Otherwise just the shape is checked, 9:16 to two decimals.
        if (File.Exists("/usr/bin/xdotool") && Xdotool.Run("getdisplaygeometry").Split(' ') is [var w, var h])
        {
            Assert.Equal(LaceStep.Desktop.WindowSizing.FirstSize(int.Parse(w, System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(h, System.Globalization.CultureInfo.InvariantCulture)), (width, height));
        }
        else
        {
            Assert.Equal(9f / 16f, width / (float)height, 2);
        }

        // A blank or single-colour frame compresses to almost nothing; the gradient and the lit
        // boxes do not.
        Assert.True(png.Length > 8000, $"the screenshot looks blank ({png.Length} bytes)");
    }

    [Fact]
    public void Without_a_display_server_the_program_says_so_and_exits_with_one()
    {
        // A null value takes the variable out of the child's environment, which it would otherwise
        // inherit from the test run.
        var (exit, output) = RunProgram(environment: new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "1");
        Assert.Equal(1, exit);
        Assert.Contains("no display server", output);
    }

    [Theory]
    [InlineData(":abc")]
    [InlineData("127.0.0.1:5")]
    [InlineData(":98765")]
    public void A_display_that_cannot_be_reached_is_named_in_one_line_and_exits_with_one(string display)
    {
        var (exit, output) = RunProgram(environment: new() { ["DISPLAY"] = display }, "--frames", "1");
        Assert.Equal(1, exit);
        Assert.StartsWith($"LaceStep: error: cannot reach the X display DISPLAY={display}: ", output);
        // The output holds both streams, so this also proves that nothing went to standard output.
        Assert.Single(output.Trim().Split('\n'));
    }

    [DisplayFact]
    public void A_second_copy_on_a_data_folder_in_use_names_the_holder_and_exits_with_one()
    {
        using var folder = new TempFolder();
        // This test process holds the folder until the method ends, so the program must name this
        // process's id. Being declared after the folder, the hold is released before the folder is
        // removed.
        using var held = LaceStep.Engine.Storage.DataFolder.Open(folder.Path, out _);
        Assert.NotNull(held);
        File.WriteAllText(folder.File("prefs.json"), "{\"ints\": {\"levelIndex\": 4}}");

        var (exit, output) = RunProgram("--frames", "2", "--data-dir", folder.Path);

        Assert.Equal(1, exit);
        Assert.StartsWith($"LaceStep: error: cannot use the data folder {folder.Path}: it is in use by another copy of the game (process {Environment.ProcessId})", output);
        Assert.Single(output.Trim().Split('\n'));
        // The refused copy must leave the holder's files alone: the store is unchanged to the
        // letter and no log was begun.
        Assert.Equal("{\"ints\": {\"levelIndex\": 4}}", File.ReadAllText(folder.File("prefs.json")));
        Assert.False(File.Exists(folder.File("LaceStep.log")));
    }

    [DisplayFact]
    public void Every_line_on_standard_error_has_the_one_prefix()
    {
        using var folder = new TempFolder();
        // Each file carries one mistake, a fraction among the ints and an unknown section name,
        // and the run must still succeed with exactly two lines of output.
        File.WriteAllText(folder.File("prefs.json"), "{\"ints\": {\"levelIndex\": 3.5}}");
        File.WriteAllText(folder.File("remote-config.json"), "{\"game_setings\": {}}");

        var (exit, output) = RunProgram("--frames", "2", "--data-dir", folder.Path);

        Assert.True(exit == 0, $"exit code {exit}: {output}");
        string[] lines = output.Trim().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("LaceStep: warning: ", l));
    }

    [Fact]
    public void A_bad_option_exits_with_two_before_anything_else()
    {
        var (exit, output) = RunProgram("--frames", "soon");
        Assert.Equal(2, exit);
        Assert.Single(output.Trim().Split('\n'));
    }

    [Fact]
    public void The_version_option_prints_the_version_of_the_build_and_the_log_starts_with_it()
    {
        // The version is read from the build's own settings, so the test needs no change when the
        // number goes up.
        string props = File.ReadAllText(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        string version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.NotEmpty(version);
        Assert.Equal(version, LaceStep.Core.GameVersion.Text);

        var (exit, output) = RunProgram("--version");
        Assert.Equal(0, exit);
        Assert.Equal($"LaceStep {version}", output.Trim());

        using var folder = new TempFolder();
        (exit, output) = RunProgram("--headless", "--autoplay", "--levels", "1", "--data-dir", folder.Path);
        Assert.True(exit == 0, $"exit code {exit}: {output}");
        Assert.Contains($"info: LaceStep {version} (", File.ReadLines(folder.File("LaceStep.log")).First());
    }

    [DisplayFact]
    public void The_icon_is_drawn_from_the_sneaker_and_written_as_a_picture()
    {
        using var folder = new TempFolder();
        string icon = folder.File("icon.png");
        var (exit, output) = RunProgram("--write-icon", icon);
        Assert.True(exit == 0, $"exit code {exit}: {output}");
        var png = File.ReadAllBytes(icon);
        Assert.Equal((256, 256), PngSize(png));
        Assert.True(png.Length > 4000, $"the icon looks blank ({png.Length} bytes)");
        // No temporary picture may stay behind beside the finished one.
        Assert.False(File.Exists(icon + ".tmp.png"));

        (exit, output) = RunProgram("--write-icon", folder.Path);
        // The path given is an existing folder, so no file can be written under that name.
        Assert.Equal(1, exit);
        Assert.StartsWith($"LaceStep: error: cannot write the icon to {folder.Path}: ", output);
    }

    private static string RepositoryRoot()
    {
        string? folder = AppContext.BaseDirectory;
        // Climbs from the test's output folder to the first one holding Directory.Build.props. At
        // the root GetDirectoryName gives null, which ends the loop and fails the assertion below.
        while (folder is not null && !File.Exists(Path.Combine(folder, "Directory.Build.props")))
        {
            folder = Path.GetDirectoryName(folder);
        }

        Assert.NotNull(folder);
        return folder;
    }

    /// <summary>
    /// A PNG has 8 bytes of signature, then 4 of length and 4 of type for its header chunk, so the
    /// width starts at byte 16 and the height at byte 20, highest byte first. Bytes 0, 0, 1, 0 give
    /// 1 &lt;&lt; 8 = 256. The array must hold at least 24 bytes.
    /// </summary>
    private static (int Width, int Height) PngSize(byte[] png) =>
        ((png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19],
         (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);

    private static (int Exit, string Output) RunProgram(params string[] args) => RunProgram(new(), args);

    private static (int Exit, string Output) RunProgram(Dictionary<string, string?> environment, params string[] args)
    {
        var start = GameProgram.StartInfo(args);
        foreach (var (k, v) in environment)
        {
            if (v is null)
            {
                start.Environment.Remove(k);
            }
            else
            {
                start.Environment[k] = v;
            }
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the program runs. Left unread, a full pipe would block the
        // program and the wait below would run into its time limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish within a minute");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
