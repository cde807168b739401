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

    /// <summary>Takes the lock; null with the reason when the folder is held or cannot be written.</summary>
    internal static DataFolderLock? TryTake(string folder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, LockFileName);
        string owner = Path.Combine(folder, OwnerFileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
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
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stream.Dispose();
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

        _stream.Dispose();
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
