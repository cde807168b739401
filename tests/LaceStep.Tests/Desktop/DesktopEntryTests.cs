/*
 * Checks the Linux menu entry at three levels: choosing the data folder and building the entry's
 * text, installing and removing in a temporary folder, and running the built program as a child
 * process. The text is tested by a round trip: ExecArguments and Unescape read it back, and the
 * program's path must come out unchanged. Run starts the program with XDG_DATA_HOME and HOME
 * replaced or removed, so the child does not see the tester's own values.
 */
using System.Diagnostics;
using System.Text;
using LaceStep.Desktop;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Desktop;

public class DesktopEntryTests
{
    /// <summary>
    /// An empty or relative value counts as not set, for both variables: "data" with "home" gives
    /// null, while "relative/data" with "/home/a" falls back to the home folder's share.
    /// </summary>
    [Theory]
    [InlineData("/data", "/home/a", "/data")]
    [InlineData("", "/home/a", "/home/a/.local/share")]
    [InlineData("relative/data", "/home/a", "/home/a/.local/share")] // a relative one is ignored
    [InlineData(null, "/home/a b", "/home/a b/.local/share")]
    [InlineData(null, null, null)]
    [InlineData("", "", null)]
    [InlineData("data", "home", null)]
    public void The_data_folder_is_xdg_data_home_else_the_home_folders_share(string? xdg, string? home, string? expected)
    {
        // The lookup is passed in as a function, so the cases run without changing the test
        // process's own environment.
        string? found = DesktopEntry.DataHome(name => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        }, out string? problem);

        Assert.Equal(expected, found);
        // A folder and a problem exclude each other: a null result must come with a reason, and a
        // found folder with none.
        Assert.Equal(expected is null, problem is not null);
        if (problem is not null)
        {
            Assert.Contains("neither XDG_DATA_HOME nor HOME", problem);
        }
    }

    /// <summary>
    /// Each path holds characters that mean something in an entry: spaces, quotes, shell signs,
    /// backslashes, percent signs, a tab and a line break.
    /// </summary>
    [Theory]
    [InlineData("/opt/LaceStep/LaceStep")]
    [InlineData("/home/a/My Games/LaceStep 0.1/LaceStep")]
    [InlineData("/home/a/\"quoted\" 'and' `ticks`/LaceStep")]
    [InlineData("/home/a/$HOME & $(rm)/LaceStep")]
    [InlineData("/home/a/back\\slash\\\\two/LaceStep")]
    [InlineData("/home/a/100% %f %%u/LaceStep")]
    [InlineData("/home/a/tab\there/line\nbreak/LaceStep")]
    [InlineData("/home/a/Spiele für dich/LaceStep")]
    public void The_exec_line_gives_back_the_programs_path_as_a_desktop_reads_it(string program)
    {
        string? text = DesktopEntry.Contents(program, out string? problem);
        Assert.Null(problem);
        Assert.NotNull(text);
        // Cuts at the first '=' only, so a value may hold more of them. A raw line break in the
        // path would split its value here, so the round trip also proves that it was escaped.
        var keys = text.Split('\n').Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);

        Assert.Equal([program], ExecArguments(keys["Exec"]));
        // TryExec is a plain string without quoting or doubled percent signs, so undoing the
        // string escapes alone must give the path.
        Assert.Equal(program, Unescape(keys["TryExec"]));
        Assert.Equal("lacestep", keys["Icon"]);
        Assert.StartsWith("[Desktop Entry]\n", text);
        Validate(text);
    }

    [Fact]
    public void A_path_with_a_control_character_no_entry_can_hold_is_refused_in_one_line()
    {
        // The bell character has no escape in an entry, unlike the tab and line break accepted
        // above.
        Assert.Null(DesktopEntry.Contents("/home/a/bell\u0007/LaceStep", out string? problem));
        Assert.NotNull(problem);
        Assert.Contains("control character", problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void Installing_writes_the_entry_and_each_icon_whole_and_removing_takes_away_exactly_those()
    {
        using var folder = new TempFolder();
        string dataHome = Path.Combine(folder.Path, "data home");
        // A foreign entry in the same folder, which must outlive both the install and the removal.
        string mine = Path.Combine(dataHome, "applications", "other.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(mine)!);
        File.WriteAllText(mine, "someone else's");
        var icons = IconFiles.LinuxSizes.Select(size => new IconPicture(size, new byte[size * size * 4])).ToList();
        string entry = DesktopEntry.Contents("/opt/LaceStep/LaceStep", out _)!;

        // Installs twice, so that the second run has to replace existing files and not only create
        // new ones.
        DesktopEntry.Install(dataHome, "an older entry", icons);
        var written = DesktopEntry.Install(dataHome, entry, icons);

        // The order matters to the checks below: the entry comes first, then the icons in the
        // order of LinuxSizes.
        Assert.Equal(
            new[] { "applications/lacestep.desktop" }.Concat(IconFiles.LinuxSizes.Select(s => $"icons/hicolor/{s}x{s}/apps/lacestep.png")),
            written.Select(p => Path.GetRelativePath(dataHome, p).Replace('\\', '/')));
        Assert.Equal(entry, File.ReadAllText(written[0]));
        foreach (var (path, size) in written.Skip(1).Zip(IconFiles.LinuxSizes))
        {
            var png = File.ReadAllBytes(path);
            // A PNG holds its width as four bytes, highest first, at offset 16, after the 8-byte
            // signature and the header chunk's length and type. Bytes 0, 0, 1, 0 give 1 << 8 =
            // 256.
            Assert.Equal(size, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        }

        // No half-finished "*.new" file may stay behind after a successful install.
        Assert.Empty(Directory.EnumerateFiles(folder.Path, "*.new", SearchOption.AllDirectories));

        Assert.Equal(written, DesktopEntry.Remove(dataHome));
        Assert.Equal([mine], Directory.EnumerateFiles(folder.Path, "*", SearchOption.AllDirectories));
        // Removing again finds nothing and reports nothing, without an error.
        Assert.Empty(DesktopEntry.Remove(dataHome));
    }

    [Fact]
    public void A_data_folder_that_cannot_take_the_entry_fails_with_a_file_error_and_keeps_what_was_there()
    {
        using var folder = new TempFolder();
        // A plain file takes the name of the folder that the install needs, so creating that
        // folder must fail.
        File.WriteAllText(folder.File("applications"), "a file where the folder belongs");

        Assert.ThrowsAny<IOException>(() => DesktopEntry.Install(folder.Path, "entry", []));
        Assert.Equal("a file where the folder belongs", File.ReadAllText(folder.File("applications")));
    }

    [DisplayFact]
    public void The_program_puts_itself_in_the_menus_of_the_data_folder_and_says_what_it_wrote()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var folder = new TempFolder();
        string dataHome = Path.Combine(folder.Path, "data home");
        string home = folder.File("home");
        Directory.CreateDirectory(home);
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["HOME"] = home };

        var (exit, output) = Run(environment, "--install-desktop-entry");
        Assert.True(exit == 0, $"exit code {exit}: {output}");
        string entry = DesktopEntry.EntryPath(dataHome);
        string program = Path.Combine(AppContext.BaseDirectory, "LaceStep.Desktop");
        Assert.Contains($"wrote the menu entry {entry}, which starts {program}", output);
        Assert.Contains(DesktopEntry.IconPath(dataHome, 256), output);
        Assert.Contains($"TryExec={program}\n", File.ReadAllText(entry));
        Assert.True(File.ReadAllBytes(DesktopEntry.IconPath(dataHome, 48)).Length > 1000, "the 48 pixel icon looks blank");
        // With XDG_DATA_HOME set, the home folder must not be written to at all.
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));

        (exit, output) = Run(environment, "--remove-desktop-entry");
        Assert.Equal(0, exit);
        Assert.Contains($"removed {entry}", output);
        Assert.False(File.Exists(entry));

        (exit, output) = Run(new() { ["XDG_DATA_HOME"] = null, ["HOME"] = null }, "--install-desktop-entry");
        Assert.Equal(1, exit);
        // Compares the whole output of both streams, so one extra line of any kind fails the test.
        Assert.Equal("LaceStep: error: cannot make the menu entry: cannot tell where your data folder is: neither XDG_DATA_HOME nor HOME is set to an absolute path",
            output.Trim());
    }

    /// <summary>The arguments of an Exec value as a desktop takes them: string escapes first, then the quoting, then the doubled %.</summary>
    private static List<string> ExecArguments(string value)
    {
        string line = Unescape(value);
        var arguments = new List<string>();
        var current = new StringBuilder();
        // A quote sets "any", so that an empty argument written as "" is still added at the end.
        bool quoted = false, any = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            // Inside quotes a backslash is dropped only before these four characters; before
            // others it stays as text. One backslash in a path is thus four in the file: Unescape
            // leaves two, and this step leaves one.
            if (quoted && c == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '`' or '$' or '\\')
            {
                current.Append(line[++i]);
            }
            else if (c == '"')
            {
                quoted = !quoted;
                any = true;
            }
            else if (c == '%')
            {
                // "%%" stands for one percent sign. A single one, as in "%f", would be a field
                // code that the desktop replaces, so it fails here.
                Assert.True(i + 1 < line.Length && line[i + 1] == '%', $"a field code in '{line}'");
                current.Append(line[++i]);
            }
            else if (c == ' ' && !quoted)
            {
                arguments.Add(current.ToString());
                current.Clear();
            }
            else
            {
                // These characters are reserved outside quotes, so meeting one there means the
                // path was not quoted.
                Assert.True(quoted || c is not ('\\' or '$' or '`' or '\'' or '&' or '\t' or '\n'), $"'{c}' outside quotes in '{line}'");
                current.Append(c);
            }
        }

        Assert.False(quoted, $"an open quote in '{line}'");
        // The last argument has no space after it to end it, so it is added here.
        if (current.Length > 0 || any)
        {
            arguments.Add(current.ToString());
        }

        return arguments;
    }

    private static string Unescape(string value)
    {
        var text = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                // Moves past the character after the backslash, so "\\\\n" gives a backslash and
                // an n, not a line break. An unknown escape gives the character itself.
                text.Append(value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', char other => other });
            }
            else
            {
                text.Append(value[i]);
            }
        }

        return text.ToString();
    }

    /// <summary>Where the desktop's own checker is installed (CI installs it), the entry must pass it.</summary>
    private static void Validate(string text)
    {
        const string validator = "/usr/bin/desktop-file-validate";
        if (!File.Exists(validator))
        {
            return;
        }

        using var folder = new TempFolder();
        File.WriteAllText(folder.File(DesktopEntry.FileName), text);
        using var process = Process.Start(new ProcessStartInfo(validator, [folder.File(DesktopEntry.FileName)]) { RedirectStandardOutput = true })!;
        string said = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // The checker must also stay silent: a mere warning fails the test even with exit code 0.
        Assert.True(process.ExitCode == 0 && said.Length == 0, said);
    }

    private static (int Exit, string Output) Run(Dictionary<string, string?> environment, params string[] args)
    {
        var start = GameProgram.StartInfo(args);
        foreach (var (k, v) in environment)
        {
            // The child inherits the test's environment, so a null value has to remove the
            // variable explicitly.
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
        // Both streams are read while the program runs; if one were left until after the wait, its
        // full pipe could block the child.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
