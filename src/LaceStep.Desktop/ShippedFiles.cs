namespace LaceStep.Desktop;

/// <summary>
/// Where the files that travel with the program are. Beside it, in a Linux or Windows download and
/// in a build: the designer data in <c>Resources</c> and the font in <c>Fonts</c>. In a macOS
/// application bundle the program is in <c>Contents/MacOS</c> and the system expects everything
/// else in <c>Contents/Resources</c>: the designer data there, the font in its <c>Fonts</c>.
/// </summary>
internal static class ShippedFiles
{
    /// <summary>The folder of the designer data.</summary>
    public static string Data => DataIn(AppContext.BaseDirectory);

    /// <summary>The folder of the shipped font and its licence.</summary>
    public static string Fonts => Path.Combine(BundleResources(AppContext.BaseDirectory) ?? AppContext.BaseDirectory, "Fonts");

    public static string DataIn(string programFolder) => BundleResources(programFolder) ?? Path.Combine(programFolder, "Resources");

    /// <summary>The bundle's Contents/Resources when the program folder is a bundle's Contents/MacOS; else null.</summary>
    public static string? BundleResources(string programFolder)
    {
        string macOS = Path.TrimEndingDirectorySeparator(programFolder);
        string? contents = Path.GetDirectoryName(macOS);
        string? bundle = contents is null ? null : Path.GetDirectoryName(contents);
        if (Path.GetFileName(macOS) != "MacOS" || Path.GetFileName(contents) != "Contents"
            || bundle is null || !bundle.EndsWith(".app", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        string resources = Path.Combine(contents!, "Resources");
        return Directory.Exists(resources) ? resources : null;
    }
}
