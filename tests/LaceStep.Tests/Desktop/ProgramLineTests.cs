using LaceStep.Desktop;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Storage;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Desktop;

/// <summary>What the program says, in one prefixed line each, and where a headless run keeps out of the player's way.</summary>
public class ProgramLineTests
{
    /// <summary>Runs the program's own start (options and replay file) in this process and gives its exit code and standard error.</summary>
    internal static (int? Exit, string Errors) Prepare(params string[] args)
    {
        var errors = new StringWriter();
        var saved = Console.Error;
        Console.SetError(errors);
        try
        {
            return (DesktopProgram.Prepare(args, out _, out _), errors.ToString());
        }
        finally
        {
            Console.SetError(saved);
        }
    }

    [Theory]
    [InlineData(2, "--frames", "3\nx")]
    [InlineData(2, "--bogus\r\nsecond")]
    [InlineData(2, "--data-dir", "a\0b")]
    [InlineData(1, "--replay", "no such\nfile.jsonl")]
    public void A_line_break_or_odd_character_in_what_the_player_typed_stays_in_one_prefixed_line(int exit, params string[] args)
    {
        var (code, errors) = Prepare(args);

        Assert.Equal(exit, code);
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("LaceStep: error: ", errors);
        GameProgram.AssertOwnLines(errors);
    }

    [Fact]
    public void A_line_breaks_and_a_very_long_message_stay_one_line_on_standard_error()
    {
        string line = GameLog.StandardErrorLine(LogLevel.Warning, "a\nb\rc\u0007" + new string('x', 5000));
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        Assert.StartsWith("LaceStep: warning: a\\nb\\rc\\u0007x", line);
        Assert.True(line.Length < 1200, $"{line.Length} characters");
    }

    /// <summary>
    /// The player's window holds its data folder; headless runs without --data-dir start beside it,
    /// two at once, take no lock there and write nothing into it.
    /// </summary>
    [Fact]
    public async Task Headless_runs_without_a_data_folder_run_side_by_side_with_the_window_and_leave_its_folder_alone()
    {
        using var home = new TempFolder();
        using var temp = new TempFolder();
        string player = Path.Combine(home.Path, "LaceStep");
        using var window = DataFolder.Open(player, out _);
        Assert.NotNull(window);
        var environment = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = home.Path,
            ["TMPDIR"] = temp.Path,
            [DataFolder.EnvironmentVariable] = null,
        };

        var runs = Enumerable.Range(0, 2)
            .Select(_ => Task.Run(() => GameProgram.Run(environment, "--headless", "--autoplay", "--levels", "1")))
            .ToArray();
        var results = await Task.WhenAll(runs);

        Assert.All(results, r =>
        {
            Assert.True(r.Exit == 0, r.Errors);
            Assert.Equal("", r.Errors);
        });
        Assert.Equal([DataFolderLock.LockFileName, DataFolderLock.OwnerFileName],
            Directory.GetFiles(player).Select(Path.GetFileName).Order());
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path));
    }
}
