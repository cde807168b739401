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

    // Sized for the most entries it keeps, so a long session adds entries without growing it.
    private readonly List<LogEntry> _entries = new(KeptEntries);
    private char[] _line = new char[256];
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
            try
            {
                _file?.Dispose();
            }
            catch (IOException)
            {
                // Lines the disk had no room for are lost with it; the close itself must not fail.
            }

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
        lock (_gate)
        {
            // A long session must not grow without end: the oldest entries leave memory, not the file.
            if (_entries.Count >= KeptEntries)
            {
                _entries.RemoveRange(0, KeptEntries / 2);
            }

            _entries.Add(new LogEntry(level, message));
            if (_file is not null)
            {
                try
                {
                    _file.WriteLine(FileLine(level, message));
                }
                catch (IOException)
                {
                    // A full disk must not take the game down with it.
                }
            }
        }

        if (EchoToStandardError && (level != LogLevel.Info || Verbose))
        {
            // A message with a trace behind it gets its first line here; the log file has it whole.
            int trace = message.IndexOf("\n   at ", StringComparison.Ordinal);
            string shown = trace < 0
                ? message
                : message[..trace].TrimEnd('\r') + (_file is null ? "" : " (details in the log file)");
            Console.Error.WriteLine(StandardErrorLine(level, shown));
        }
    }

    /// <summary>
    /// The line of the log file, "2027-01-02T17:33:03.123Z info: ...", put together in a kept
    /// buffer (called under the lock): an entry costs the file no new string.
    /// </summary>
    private ReadOnlySpan<char> FileLine(LogLevel level, string message)
    {
        string name = level switch
        {
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => level.ToString().ToLowerInvariant(),
        };
        int length = 32 + name.Length + message.Length;
        if (_line.Length < length)
        {
            _line = new char[Math.Max(length, _line.Length * 2)];
        }

        var line = _line.AsSpan();
        DateTime.UtcNow.TryFormat(line, out int n, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        line[n++] = ' ';
        name.CopyTo(line[n..]);
        n += name.Length;
        line[n++] = ':';
        line[n++] = ' ';
        message.CopyTo(line[n..]);
        return line[..(n + message.Length)];
    }

    /// <summary>Lines longer than this are shortened on standard error; the log file has them whole.</summary>
    internal const int MaxLineLength = 1000;

    /// <summary>
    /// The one form every line the program writes to standard error takes:
    /// "LaceStep: error: ...", "LaceStep: warning: ..." or "LaceStep: ...".
    /// </summary>
    /// <remarks>
    /// A line break or other control character in the message (a path or an option the player
    /// typed) is shown as an escape, so every message stays one line with its prefix.
    /// </remarks>
    public static string StandardErrorLine(LogLevel level, string message)
    {
        string text = OneLine(message);
        return level switch
        {
            LogLevel.Error => $"LaceStep: error: {text}",
            LogLevel.Warning => $"LaceStep: warning: {text}",
            _ => $"LaceStep: {text}",
        };
    }

    private static string OneLine(string message)
    {
        var shown = message.Length > MaxLineLength ? message[..MaxLineLength] : message;
        var line = new System.Text.StringBuilder(shown.Length + 16);
        foreach (char c in shown)
        {
            switch (c)
            {
                case '\n':
                    line.Append("\\n");
                    break;
                case '\r':
                    line.Append("\\r");
                    break;
                case '\t':
                    line.Append(' ');
                    break;
                case < ' ' or '\u007f' or '\u0085' or '\u2028' or '\u2029':
                    line.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                    break;
                default:
                    line.Append(c);
                    break;
            }
        }

        if (message.Length > MaxLineLength)
        {
            line.Append(CultureInfo.InvariantCulture, $"... ({message.Length - MaxLineLength} more characters in the log file)");
        }

        return line.ToString();
    }
}
