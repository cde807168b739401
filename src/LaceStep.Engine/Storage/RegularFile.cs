using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace LaceStep.Engine.Storage;

/// <summary>
/// Reads settings and save files. Only ordinary files are read: a named pipe in place of a file
/// would block the start until something wrote to it, and a device could be endless, so those
/// count as unreadable.
/// </summary>
public static class RegularFile
{
    /// <summary>Larger than any settings or save file the game writes.</summary>
    internal const int MaxBytes = 4 << 20;

    private const int LinuxNonBlocking = 0x800;
    private const int BsdNonBlocking = 0x4;

    public static FileReadResult Read(string path)
    {
        if (Directory.Exists(path))
        {
            return Unreadable("it is a folder, not a file");
        }

        if (!File.Exists(path))
        {
            return new FileReadResult(FileReadOutcome.Missing, [], null);
        }

        try
        {
            using var stream = Open(path);
            if (!stream.CanSeek)
            {
                return Unreadable("it is not an ordinary file (a pipe, socket or terminal)");
            }

            // The length a device reports means nothing, so read in pieces up to the limit.
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > MaxBytes)
                {
                    return Unreadable($"it is larger than {MaxBytes >> 20} MB, which no file of the game is");
                }
            }

            return new FileReadResult(FileReadOutcome.Read, buffer.ToArray(), null);
        }
        catch (FileNotFoundException)
        {
            return new FileReadResult(FileReadOutcome.Missing, [], null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Unreadable(FileProblem.Describe(ex));
        }
    }

    /// <summary>
    /// False when something other than an ordinary file is at the path (a folder, a named pipe):
    /// writing to a pipe nobody reads would block the game.
    /// </summary>
    public static bool IsOrdinaryOrMissing(string path)
    {
        if (Directory.Exists(path))
        {
            return false;
        }

        if (!File.Exists(path))
        {
            return true;
        }

        try
        {
            using var stream = Open(path);
            return stream.CanSeek;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not readable, but maybe writable: the caller's own open finds out and says why.
            return true;
        }
    }

    private static FileReadResult Unreadable(string problem) => new(FileReadOutcome.Unreadable, [], problem);

    /// <summary>
    /// Opens for reading without waiting: on Linux and macOS a plain open of a named pipe blocks
    /// until a writer appears, so the file is opened non-blocking and its kind checked after.
    /// </summary>
    private static FileStream Open(string path)
    {
        int nonBlocking = OperatingSystem.IsLinux() ? LinuxNonBlocking
            : OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? BsdNonBlocking
            : 0;
        if (nonBlocking == 0)
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        }

        int fd;
        try
        {
            fd = OperatingSystem.IsLinux() ? Native.OpenLinux(path, nonBlocking) : Native.OpenBsd(path, nonBlocking);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system library under another name: read the plain way.
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        }

        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 => new FileNotFoundException(null, path),
                1 or 13 => new UnauthorizedAccessException(),
                _ => new IOException(null, errno),
            };
        }

        return new FileStream(new SafeFileHandle((IntPtr)fd, ownsHandle: true), FileAccess.Read, 1);
    }

    private static class Native
    {
        [DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)]
        public static extern int OpenLinux([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int OpenBsd([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    }
}
