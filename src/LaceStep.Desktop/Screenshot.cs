using LaceStep.Engine.Storage;

namespace LaceStep.Desktop;

/// <summary>Whether a screenshot can be written to a path, asked at start and again when it is taken.</summary>
public static class Screenshot
{
    /// <summary>The image is first written beside the target under this ending, then moved into place.</summary>
    public const string TemporaryEnding = ".tmp.png";

    /// <summary>Null when the file can be written (its folder is made if needed); otherwise why not.</summary>
    public static string? Problem(string fullPath)
    {
        if (Directory.Exists(fullPath))
        {
            return "that is a folder";
        }

        string folder = Path.GetDirectoryName(fullPath)!;
        for (string? up = folder; up is not null; up = Path.GetDirectoryName(up))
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

        string temp = fullPath + TemporaryEnding;
        try
        {
            Directory.CreateDirectory(folder);
            File.Delete(temp);
            using (new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
            }

            File.Delete(temp);
            return null;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return "the system does not allow files to be made there";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return FileProblem.Describe(ex);
        }
    }
}
