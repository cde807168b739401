using System.Globalization;

namespace LaceStep.Engine.Diagnostics;

/// <summary>
/// The game's log. Warnings and errors go to standard error and, when a file is attached, to the
/// log file in the data folder; the latest entries are kept in memory for tests and tools to read.
/// </summary>
public sealed class GameLog
{
    /// <summary>How many of the latest entries are kept in memory; the file keeps them all.</summary>
    internal const int KeptEntries = 4096;

    private readonly List<LogEntry> _entries = [];
    private readonly object _gate = new();
    private TextWriter? _file;

    /// <summary>Write warnings and errors to standard error (off for quiet test hosts).</summary>
    public bool EchoToStandardError { get; set; } = true;

    /// <summary>Also echo info lines to standard error.</summary>
    internal bool Verbose { get; set; }

    internal IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return _entries.ToArray();
            }
        }
    }

    /// <summary>Appends every entry from now on to <paramref name="path"/>; a failure to open is logged, not thrown.</summary>
    public void AttachFile(string path)
    {
        if (!Storage.RegularFile.IsOrdinaryOrMissing(path))
        {
            Warning($"cannot write the log file {path}: it is not an ordinary file; the log is kept in memory only");
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            lock (_gate)
            {
                _file?.Dispose();
                _file = new StreamWriter(stream) { AutoFlush = true };
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warning($"cannot write the log file {path}: {Storage.FileProblem.Describe(ex)}");
        }
    }

    public void Close()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    internal bool Contains(LogLevel level, string fragment)
    {
        lock (_gate)
        {
            return _entries.Exists(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
        }
    }

    private void Write(LogLevel level, string message)
    {
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level.ToString().ToLowerInvariant()}: {message}");
        lock (_gate)
        {
            // A long session must not grow without end: the oldest entries leave memory, not the file.
            if (_entries.Count >= KeptEntries)
            {
                _entries.RemoveRange(0, KeptEntries / 2);
            }

            _entries.Add(new LogEntry(level, message));
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it.
            }
        }

        if (EchoToStandardError && (level != LogLevel.Info || Verbose))
        {
            // A message with a trace behind it gets its first line here; the log file has it whole.
            int newline = message.IndexOf('\n', StringComparison.Ordinal);
            string shown = newline < 0
                ? message
                : message[..newline].TrimEnd('\r') + (_file is null ? "" : " (details in the log file)");
            Console.Error.WriteLine(StandardErrorLine(level, shown));
        }
    }

    /// <summary>
    /// The one form every line the program writes to standard error takes:
    /// "LaceStep: error: ...", "LaceStep: warning: ..." or "LaceStep: ...".
    /// </summary>
    public static string StandardErrorLine(LogLevel level, string message) => level switch
    {
        LogLevel.Error => $"LaceStep: error: {message}",
        LogLevel.Warning => $"LaceStep: warning: {message}",
        _ => $"LaceStep: {message}",
    };
}
