/*
 * Checks how the data folder is chosen, created, locked and refused. DataFolder.Open returns a
 * disposable hold on the folder, or null with a one-line problem; while held, an owner file in the
 * folder carries the process id. The tests work on real files in a temporary folder, and the pipe
 * test also runs the log, the save store and the analytics writer there.
 */
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Storage;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// DoNotVerify returns the path even if the home folder does not exist, where the default would
    /// give an empty string.
    /// </summary>
    private static readonly string s_home =
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    [Theory]
    [InlineData("~", "")]
    [InlineData("~/games/lace", "games/lace")]
    [InlineData("~/", "")]
    public void A_leading_tilde_is_the_home_folder_as_a_shell_reads_it(string given, string underHome)
    {
        string expected = Path.GetFullPath(Path.Combine(s_home, underHome));
        // Trailing slashes are trimmed on both sides, because "~/" and "~" name the same folder.
        Assert.Equal(expected.TrimEnd('/'), DataFolder.Resolve(given).TrimEnd('/'));
    }

    [Theory]
    [InlineData("~name/x")]
    [InlineData("games/~")]
    [InlineData("/tmp/~/x")]
    public void A_tilde_anywhere_else_is_an_ordinary_character(string given)
    {
        // The text must come back character for character, so it is compared before any conversion
        // to a full path.
        Assert.Equal(given, DataFolder.ExpandHome(given));
    }

    [Fact]
    public void A_missing_folder_is_made_and_held_until_released()
    {
        using var dir = new TempFolder();
        // Neither "a" nor "a/b" exists yet, so Open has to make both levels.
        string folder = Path.Combine(dir.Path, "a", "b");

        // The hold lasts to the end of this block; disposing it is what lets the folder be opened
        // again below.
        using (var held = DataFolder.Open(folder, out string? problem))
        {
            Assert.NotNull(held);
            Assert.Null(problem);
            Assert.True(Directory.Exists(folder));
            Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture),
                File.ReadAllText(Path.Combine(folder, DataFolderLock.OwnerFileName)).Trim());

            // A second copy on the same folder is told which process holds it.
            Assert.Null(DataFolder.Open(folder, out string? second));
            Assert.Equal($"cannot use the data folder {folder}: it is in use by another copy of the game (process {Environment.ProcessId})", second);
        }

        // Releasing removes the owner file, so no stale process id is left for the next copy.
        Assert.False(File.Exists(Path.Combine(folder, DataFolderLock.OwnerFileName)));
        using var again = DataFolder.Open(folder, out string? after);
        Assert.NotNull(again);
        Assert.Null(after);
    }

    /// <summary>
    /// The relative paths depend on the plain file named "file" that the test writes first. The
    /// /proc case is Linux only, as that kernel file system takes no new folders, even from root.
    /// </summary>
    public static TheoryData<string, string> UnusableFolders()
    {
        var cases = new TheoryData<string, string>
        {
            { "file", "a file of that name is in the way" },
            { "file/sub", "file is a file, not a folder" },
            { "file/sub/deeper", "file is a file, not a folder" },
        };
        if (OperatingSystem.IsLinux())
        {
            cases.Add("/proc/lacestep-data", "the system does not allow a folder to be made there");
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_folder_that_cannot_be_used_gives_one_line_naming_it_and_the_reason(string relative, string reason)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("file"), "not a folder");
        string folder = Path.IsPathRooted(relative) ? relative : dir.File(relative);

        Assert.Null(DataFolder.Open(folder, out string? problem));

        Assert.StartsWith($"cannot use the data folder {folder}: ", problem);
        Assert.Contains(reason, problem);
        Assert.DoesNotContain('\n', problem!);
        // A refused folder must leave the file that is in its way untouched.
        Assert.Equal("not a folder", File.ReadAllText(dir.File("file")));
    }

    /// <summary>
    /// Opening a named pipe for writing normally blocks until something opens it for reading. On
    /// systems other than Linux the test returns early and counts as passed.
    /// </summary>
    [Fact]
    public async Task Named_pipes_where_the_game_writes_are_passed_by_and_never_wait_for_a_reader()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var dir = new TempFolder();
        foreach (string name in new[] { "LaceStep.log", DataFolderLock.OwnerFileName, "prefs.json.tmp", LaceStep.Publisher.Mornel.AnalyticsFile })
        {
            Fifo.Make(dir.File(name));
        }

        var log = new GameLog { EchoToStandardError = false };
        // Runs on another thread under a 20 second limit, so a blocked open ends in a timeout
        // instead of hanging the test run.
        await Task.Run(() =>
        {
            using var held = DataFolder.Open(dir.Path, out string? problem);
            Assert.Null(problem);
            log.AttachFile(dir.File("LaceStep.log"));
            var store = new FileKeyValueStore(dir.File("prefs.json"), log);
            store.SetInt("levelIndex", 2);
            Assert.True(store.Save());
            LaceStep.Publisher.Mornel.DataFolder = dir.Path;
            LaceStep.Publisher.Mornel.trackLevelStarted(2);
            // This folder setting is static, so it is cleared before the temporary folder goes
            // away.
            LaceStep.Publisher.Mornel.DataFolder = null;
        }).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.True(log.Contains(LogLevel.Warning, "cannot write the log file"));
        // Read back through a new store, which shows that the save reached prefs.json although a
        // pipe stood at its temporary name.
        Assert.Equal(2, new FileKeyValueStore(dir.File("prefs.json"), log).GetInt("levelIndex"));
    }
}
