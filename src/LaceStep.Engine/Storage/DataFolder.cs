namespace LaceStep.Engine.Storage;

/// <summary>Where the player's data lives.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "LACESTEP_DATA_DIR";

    /// <summary>
    /// The explicit folder if given, else $LACESTEP_DATA_DIR, else the platform's per-user data folder.
    /// A leading "~" in either stands for the home folder, as a shell reads it.
    /// </summary>
    public static string Resolve(string? explicitFolder = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder))
        {
            return Path.GetFullPath(ExpandHome(explicitFolder));
        }

        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(ExpandHome(fromEnvironment));
        }

        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "LaceStep");
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "LaceStep");
        }

        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg)
            ? Path.Combine(home, ".local", "share", "LaceStep")
            : Path.Combine(xdg, "LaceStep");
    }

    /// <summary>
    /// "~" and "~/rest" become the home folder and a path under it; the shell does this for a
    /// separate argument but not after "--data-dir=", nor inside quotes. "~name" is left alone.
    /// </summary>
    public static string ExpandHome(string path)
    {
        bool bare = path == "~";
        bool under = path.Length > 1 && path[0] == '~' && (path[1] == '/' || (OperatingSystem.IsWindows() && path[1] == '\\'));
        if (!bare && !under)
        {
            return path;
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home))
        {
            return path;
        }

        return bare ? home : Path.Combine(home, path[2..]);
    }

    /// <summary>
    /// Makes sure the folder exists and can be written, and takes it for this process. Null with
    /// <paramref name="problem"/> set (one line naming the folder and the reason) when it cannot be used.
    /// </summary>
    public static DataFolderLock? Open(string folder, out string? problem)
    {
        problem = null;
        if (Describe(folder) is { } reason)
        {
            problem = $"cannot use the data folder {folder}: {reason}";
            return null;
        }

        var held = DataFolderLock.TryTake(folder, out string? lockProblem);
        if (held is null)
        {
            problem = $"cannot use the data folder {folder}: {lockProblem}";
        }

        return held;
    }

    /// <summary>Null when the folder exists or could be made; otherwise why not.</summary>
    private static string? Describe(string folder)
    {
        if (File.Exists(folder))
        {
            return "a file of that name is in the way";
        }

        // The nearest part of the path that exists must be a folder for anything to go under it.
        for (string? up = Path.GetDirectoryName(folder); up is not null; up = Path.GetDirectoryName(up))
        {
            if (Directory.Exists(up))
            {
                break;
            }

            if (File.Exists(up))
            {
                return $"{up} is a file, not a folder";
            }
        }

        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return "the system does not allow a folder to be made there";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be made ({FileProblem.Describe(ex)})";
        }
    }
}
