using LaceStep.App;
using LaceStep.Engine.Diagnostics;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Desktop;

/// <summary>The window while it plays the unseen part of a replay, and the window library's own lines.</summary>
public class CatchUpTests
{
    /// <summary>
    /// A replay of forty levels to be watched from its end: the window shows its catching up and
    /// quits on Ctrl+Q in the middle of it, long before the forty levels are played.
    /// </summary>
    [XdotoolFact]
    public void The_window_answers_ctrl_q_while_it_catches_up_on_a_replay()
    {
        using var folder = new TempFolder();
        string file = folder.File("run.jsonl");
        HeadlessRun.Run(new HeadlessRunOptions { Attempts = 40, RecordPath = file, Log = new GameLog { EchoToStandardError = false } }, new StringWriter());
        var lines = File.ReadAllLines(file);
        long end = long.Parse(System.Text.RegularExpressions.Regex.Match(lines[^1], "\"frame\":(\\d+)").Groups[1].Value,
            System.Globalization.CultureInfo.InvariantCulture);
        lines[0] = lines[0].TrimEnd('}') + $",\"watchFrom\":{end - 30}}}";
        File.WriteAllLines(file, lines);
        string data = Path.Combine(folder.Path, "data");

        using var game = GameProgram.Start("--replay", file, "--data-dir", data);
        try
        {
            string window = Xdotool.WindowOf(game, TimeSpan.FromSeconds(30));
            Xdotool.Run("windowfocus", "--sync", window);
            Xdotool.Run("key", "ctrl+q");
            var asked = DateTime.UtcNow;
            Assert.True(game.WaitForExit(30_000), "the game did not quit");
            Assert.True(DateTime.UtcNow - asked < TimeSpan.FromSeconds(2), $"quitting took {DateTime.UtcNow - asked}");
            int played = File.ReadLines(Path.Combine(data, "LaceStep.log")).Count(l => l.Contains("info: attempt "));
            Assert.True(played < 40, $"all {played} attempts were played before the window quit");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
    }

    /// <summary>A tiny window makes the window library complain about its font: to the log, not the terminal.</summary>
    [DisplayFact]
    public void The_window_library_s_own_lines_go_to_the_log()
    {
        using var folder = new TempFolder();

        var (exit, _, errors) = GameProgram.Run(null, "--frames", "3", "--size", "64x64", "--data-dir", folder.Path);

        Assert.Equal(0, exit);
        GameProgram.AssertOwnLines(errors);
        Assert.DoesNotContain("WARNING", errors);
        Assert.Contains(File.ReadLines(folder.File("LaceStep.log")), l => l.Contains("info: window library "));
    }
}
