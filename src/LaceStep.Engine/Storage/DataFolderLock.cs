using System.Globalization;
using System.Text;

namespace LaceStep.Engine.Storage;

/// <summary>
/// Holds the data folder for one running copy of the game, so that two copies never write the
/// same save or log. The lock is an open file that nobody else may open ("LaceStep.lock"); the
/// system lets go of it when the process ends, however it ends. Since a locked file cannot be
/// read by another copy, the holder's process id is also written to "LaceStep.pid".
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    internal const string LockFileName = "LaceStep.lock";
    internal const string OwnerFileName = "LaceStep.pid";

    private readonly FileStream _stream;
    private readonly string _ownerPath;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
        _ownerPath = Path.Combine(folder, OwnerFileName);
    }

    internal string Folder { get; }

    private bool _lost;

    /// <summary>
    /// Whether the folder is still this copy's: false once the folder, its lock or its process id
    /// has gone (the folder removed while the game ran, perhaps made again by another copy), and
    /// false from then on, so nothing is written into a folder another copy may now hold.
    /// </summary>
    internal bool IsHeld
    {
        get
        {
            if (!_lost && !StillHeld())
            {
                _lost = true;
            }

            return !_lost;
        }
    }

    private bool StillHeld()
    {
        string lockPath = Path.Combine(Folder, LockFileName);
        if (!Directory.Exists(Folder) || !File.Exists(lockPath))
        {
            return false;
        }

        if (OperatingSystem.IsLinux())
        {
            // The system knows what the held handle points at: the same path, unless removed.
            try
            {
                string fd = Path.Combine("/proc/self/fd", _stream.SafeFileHandle.DangerousGetHandle().ToString(CultureInfo.InvariantCulture));
                if (File.ResolveLinkTarget(fd, returnFinalTarget: false)?.FullName is { } target)
                {
                    return target == Path.GetFullPath(lockPath);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }

        var read = RegularFile.Read(_ownerPath);
        return read.Outcome == FileReadOutcome.Read
            && Encoding.ASCII.GetString(read.Contents).Trim() == Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Takes the lock; null with the reason when the folder is held or cannot be written.</summary>
    internal static DataFolderLock? TryTake(string folder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, LockFileName);
        string owner = Path.Combine(folder, OwnerFileName);
        if (!RegularFile.IsOrdinaryOrMissing(path))
        {
            problem = $"{path} is not an ordinary file (a folder, a named pipe or a device); remove it and start again";
            return null;
        }

        FileStream stream;
        try
        {
            // Unbuffered: on a full disk the write below fails there and then, and nothing is
            // left for the close to flush (and fail on) again.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            string who = ReadOwner(owner) is { } pid ? $"process {pid}" : "another process";
            problem = $"it is in use by another copy of the game ({who})";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be written ({FileProblem.Describe(ex)})";
            return null;
        }

        string id = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n";
        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(id));
            stream.Flush();

            // Written anew, never into whatever was there: a named pipe would wait for a reader.
            File.Delete(owner);
            File.WriteAllText(owner, id);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Close(stream);
            problem = $"it cannot be written ({FileProblem.Describe(ex)})";
            return null;
        }

        return new DataFolderLock(folder, stream);
    }

    /// <summary>Lets go of the folder. The process id goes first, so it never names a copy that has quit.</summary>
    public void Dispose()
    {
        try
        {
            File.Delete(_ownerPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        Close(_stream);
    }

    private static void Close(FileStream stream)
    {
        try
        {
            stream.Dispose();
        }
        catch (IOException)
        {
            // The system lets go of the lock with the handle whatever the close reports.
        }
    }

    // A sharing violation: errno EWOULDBLOCK on Linux and macOS, ERROR_SHARING_VIOLATION on Windows.
    private static bool IsHeldElsewhere(IOException ex) =>
        ex.HResult is 11 or 35 or unchecked((int)0x80070020);

    private static string? ReadOwner(string path)
    {
        var read = RegularFile.Read(path);
        if (read.Outcome != FileReadOutcome.Read)
        {
            return null;
        }

        string text = Encoding.ASCII.GetString(read.Contents).Trim();
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? text : null;
    }
}
