using System.Text;

namespace LaceStep.Desktop;

/// <summary>
/// The game's entry in a Linux desktop's menus: a desktop entry file in the user's
/// <c>applications</c> folder that starts this very program, and its icon in the user's icon theme
/// folders, both under the user's data folder ($XDG_DATA_HOME, else ~/.local/share). Nothing is
/// written anywhere else, so no administrator rights are needed and removing it leaves nothing behind.
/// </summary>
internal static class DesktopEntry
{
    /// <summary>The entry's file name, which is also the id desktops know it by.</summary>
    public const string FileName = "lacestep.desktop";

    /// <summary>The icon's name in the theme (the file is this name with .png).</summary>
    public const string IconName = "lacestep";

    /// <summary>
    /// The user's data folder: $XDG_DATA_HOME when it holds an absolute path (a relative one is
    /// ignored, as the base directory rules say), else ~/.local/share from $HOME; null, with the
    /// reason, when neither says where it is.
    /// </summary>
    public static string? DataHome(Func<string, string?> environment, out string? problem)
    {
        problem = null;
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return xdg;
        }

        string? home = environment("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home))
        {
            return Path.Combine(home, ".local", "share");
        }

        problem = "cannot tell where your data folder is: neither XDG_DATA_HOME nor HOME is set to an absolute path";
        return null;
    }

    /// <summary>Where the entry file goes.</summary>
    public static string EntryPath(string dataHome) => Path.Combine(dataHome, "applications", FileName);

    /// <summary>Where the icon of one size goes in the theme every desktop falls back on.</summary>
    public static string IconPath(string dataHome, int size) =>
        Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", IconName + ".png");

    /// <summary>The entry file's text for a program at <paramref name="program"/>; null, with the reason, for a path no entry can hold.</summary>
    public static string? Contents(string program, out string? problem)
    {
        problem = null;
        if (program.Any(c => char.IsControl(c) && c is not ('\n' or '\t' or '\r')))
        {
            problem = $"the program's path holds a control character, which a menu entry cannot carry: {program.ReplaceLineEndings(" ")}";
            return null;
        }

        // TryExec hides the entry once the program is moved or deleted, instead of offering a start that fails.
        return $"""
            [Desktop Entry]
            Type=Application
            Name=LaceStep
            Comment=Walk a pair of sneakers along floating platforms
            Exec={StringValue(ExecArgument(program))}
            TryExec={StringValue(program)}
            Icon={IconName}
            Terminal=false
            Categories=Game;ArcadeGame;
            StartupWMClass=LaceStep

            """.ReplaceLineEndings("\n");
    }

    /// <summary>
    /// One argument of an Exec line: in double quotes, with the four characters that stay special
    /// inside them (", `, $ and \) behind a backslash, and % doubled, since a single one starts a
    /// field code the desktop would fill in.
    /// </summary>
    public static string ExecArgument(string argument)
    {
        var quoted = new StringBuilder("\"");
        foreach (char c in argument)
        {
            if (c is '"' or '`' or '$' or '\\')
            {
                quoted.Append('\\');
            }

            quoted.Append(c == '%' ? "%%" : c);
        }

        return quoted.Append('"').ToString();
    }

    /// <summary>A value as the entry file stores strings: backslashes doubled, line breaks and tabs as escapes.</summary>
    public static string StringValue(string value) =>
        value.Replace("\\", "\\\\", StringComparison.Ordinal)
            .Replace("\n", "\\n", StringComparison.Ordinal)
            .Replace("\t", "\\t", StringComparison.Ordinal)
            .Replace("\r", "\\r", StringComparison.Ordinal);

    /// <summary>
    /// Writes the entry and the icons (each written beside its place and moved in, so a failure never
    /// leaves half a file); returns the files written, the entry first.
    /// </summary>
    public static IReadOnlyList<string> Install(string dataHome, string entryText, IReadOnlyList<IconPicture> icons)
    {
        var written = new List<string>();
        string entry = EntryPath(dataHome);
        WriteWhole(entry, Encoding.UTF8.GetBytes(entryText));
        written.Add(entry);
        foreach (var icon in icons)
        {
            string path = IconPath(dataHome, icon.Size);
            WriteWhole(path, IconFiles.Png(icon));
            written.Add(path);
        }

        return written;
    }

    /// <summary>Removes the entry and the icons that are there; returns the files removed.</summary>
    public static IReadOnlyList<string> Remove(string dataHome)
    {
        var removed = new List<string>();
        foreach (string path in IconFiles.LinuxSizes.Select(size => IconPath(dataHome, size)).Prepend(EntryPath(dataHome)))
        {
            if (File.Exists(path))
            {
                File.Delete(path);
                removed.Add(path);
            }
        }

        return removed;
    }

    /// <summary>
    /// The program a menu should start: this process's own file, or, when it was started through the
    /// dotnet host (a development build), the program file built beside the game's assembly. Links
    /// are followed, so the entry keeps working however the program was reached.
    /// </summary>
    public static string? ProgramPath(out string? problem)
    {
        problem = null;
        string? path = Environment.ProcessPath;
        if (path is null || Path.GetFileNameWithoutExtension(path) == "dotnet")
        {
            path = Path.Combine(AppContext.BaseDirectory, "LaceStep.Desktop");
            if (!File.Exists(path))
            {
                problem = $"started through dotnet, and there is no program file {path} for the menu to start";
                return null;
            }
        }

        return new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? Path.GetFullPath(path);
    }

    /// <summary>Writes the whole file beside its place first, then moves it in.</summary>
    internal static void WriteWhole(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temporary = path + ".new";
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }
}
