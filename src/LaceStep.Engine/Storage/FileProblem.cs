namespace LaceStep.Engine.Storage;

/// <summary>Puts a failed file or folder operation into words a player can act on.</summary>
public static class FileProblem
{
    /// <summary>Why the operation failed, in a few words (no exception type names).</summary>
    public static string Describe(Exception ex)
    {
        switch (ex)
        {
            case UnauthorizedAccessException:
                return "permission denied";
            case PathTooLongException:
                return "the name is too long";
            case DirectoryNotFoundException:
                return "part of the path does not exist or is not a folder";
            case FileNotFoundException:
                return "it does not exist, and cannot be created there";
        }

        // On Linux and macOS an I/O error carries the system's error number.
        if (!OperatingSystem.IsWindows() && ex is IOException)
        {
            switch (ex.HResult)
            {
                case 1:
                case 13:
                    return "permission denied";
                case 5:
                    return "the system reported an input/output error";
                case 11:
                    return "it is in use by another program";
                case 17:
                    return "something of that name is already there";
                case 20:
                    return "part of the path is a file, not a folder";
                case 21:
                    return "it is a folder";
                case 28:
                    return "the disk is full";
                case 30:
                    return "the disk is read-only";
                case 36:
                    return "the name is too long";
                case 40 when OperatingSystem.IsLinux():
                case 62 when OperatingSystem.IsMacOS():
                    return "it is a symbolic link that leads round in a loop";
                case 6:
                case 19:
                    return "it is a device that is not there";
                case 122:
                    return "the disk quota is used up";
            }
        }

        // An error made from the system's number alone has only the type's name as its message.
        return ex.Message.StartsWith("Exception of type", StringComparison.Ordinal)
            ? $"the system reported error {ex.HResult}"
            : ex.Message.TrimEnd('.');
    }

    /// <summary>
    /// A name or value from a file as a message shows it: control characters (a line break in an
    /// entry's name) as escapes, and cut after <paramref name="max"/> characters.
    /// </summary>
    public static string Printable(string text, int max = 40)
    {
        var shown = new System.Text.StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (char c in text.Length > max ? text[..max] : text)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                shown.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                shown.Append(c);
            }
        }

        return text.Length > max ? shown.Append("...").ToString() : shown.ToString();
    }
}
