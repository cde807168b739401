using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using LaceStep.Engine.Diagnostics;

namespace LaceStep.Engine.Storage;

/// <summary>
/// Store kept in a JSON file. A save writes a temporary file beside it, flushes it to the disk and
/// renames it over the old one, so a crash leaves either the old or the new file, never half of one.
/// A file that cannot be read is moved aside under a new name; the entries that did read are kept.
/// </summary>
/// <remarks>
/// With <see cref="WritesInBackground"/> a save takes a copy of the entries into kept tables and
/// hands it to one writer on the thread pool, so a frame never waits for the disk: the copy waiting
/// to be written is replaced by a newer one (the latest values always win, and only they are
/// written), failures are logged as a direct save logs them, and <see cref="Flush"/> waits for the
/// last write, as a quit must.
/// </remarks>
public sealed class FileKeyValueStore : MemoryKeyValueStore
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";

    private readonly GameLog _log;
    private readonly DataFolderLock? _folder;
    private readonly object _writerGate = new();
    private bool _protectUnreadable;
    private string? _lastProblem;
    // The entries of the save waiting for the writer, copied by the frame that saved.
    private readonly Dictionary<string, int> _waitingInts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _waitingFloats = new(StringComparer.Ordinal);
    private bool _waiting;
    private Writer? _writer;
    private bool _writing;
    private bool _lastWriteSucceeded = true;

    /// <param name="folder">The data folder's lock, when the file is in it: nothing is written once the folder is no longer held.</param>
    public FileKeyValueStore(string path, GameLog log, DataFolderLock? folder = null)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
        _folder = folder;
        MoveStaleTemporaryAside();
        Load();
    }

    internal string FilePath { get; }

    /// <summary>Where an unreadable file was moved to, if that happened on load.</summary>
    internal string? QuarantinedPath { get; private set; }

    /// <summary>
    /// Saves are written by a background thread; <see cref="Save"/> then returns true once the
    /// entries are handed over, and <see cref="Flush"/> tells how the writing went.
    /// </summary>
    public bool WritesInBackground { get; init; }

    public override bool Save()
    {
        base.Save();
        if (_protectUnreadable)
        {
            Report($"progress was not saved: {FilePath} could not be read at start nor set aside, and is left as it is");
            return false;
        }

        if (_folder is { IsHeld: false })
        {
            Report($"progress is kept in memory only from now on: the data folder {_folder.Folder} was removed or taken over while the game ran, and nothing is written into a folder this copy no longer holds");
            return false;
        }

        if (!WritesInBackground)
        {
            return Write(Snapshot(Ints, Floats));
        }

        // The frame only copies the entries into kept tables: the file's form is made by the writer,
        // so a save in the middle of play (every level saves) allocates nothing here.
        lock (_writerGate)
        {
            CopyInto(_waitingInts, Ints);
            CopyInto(_waitingFloats, Floats);
            _waiting = true;
            if (!_writing)
            {
                _writing = true;
                ThreadPool.UnsafeQueueUserWorkItem(_writer ??= new Writer(this), preferLocal: false);
            }
        }

        return true;
    }

    private static PrefsFile Snapshot(Dictionary<string, int> ints, Dictionary<string, float> floats) => new()
    {
        Ints = new SortedDictionary<string, int>(ints, StringComparer.Ordinal),
        Floats = new SortedDictionary<string, float>(floats, StringComparer.Ordinal),
    };

    private static void CopyInto<T>(Dictionary<string, T> target, Dictionary<string, T> source)
    {
        target.Clear();
        foreach (var (key, value) in source)
        {
            target[key] = value;
        }
    }

    /// <summary>
    /// Waits until every save handed to the background writer is on the disk; false when the last
    /// write failed (that failure was logged). Without background writes there is nothing to wait for.
    /// </summary>
    public bool Flush()
    {
        lock (_writerGate)
        {
            while (_writing)
            {
                Monitor.Wait(_writerGate);
            }

            return _lastWriteSucceeded;
        }
    }

    /// <summary>The background writer: writes the newest waiting copy until none waits, then ends.</summary>
    private void WriteWaiting()
    {
        while (true)
        {
            PrefsFile data;
            lock (_writerGate)
            {
                if (!_waiting)
                {
                    _writing = false;
                    Monitor.PulseAll(_writerGate);
                    return;
                }

                data = Snapshot(_waitingInts, _waitingFloats);
                _waiting = false;
            }

            bool written;
            try
            {
                written = Write(data);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Write reports the disk's failures itself; anything else must not end the thread
                // silently with the player's progress unsaved.
                _log.Error($"could not save progress to {FilePath} ({ex.GetType().Name}: {ex.Message})");
                written = false;
            }

            lock (_writerGate)
            {
                _lastWriteSucceeded = written;
            }
        }
    }

    /// <summary>Writes the entries to the file: a temporary file, flushed, renamed over the old one.</summary>
    private bool Write(PrefsFile data)
    {
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);

            // Whatever was left under the temporary name goes first: opening a named pipe there
            // for writing would wait for a reader.
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, data, s_json);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            if (_lastProblem is not null)
            {
                _lastProblem = null;
                _log.Info($"progress is saved to {FilePath} again");
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            string kept = File.Exists(FilePath) ? "the progress saved before is kept" : "nothing was saved before";
            string why = Directory.Exists(temp) ? $"a folder named {temp} is in the way" : FileProblem.Describe(ex);
            Report($"could not save progress to {FilePath} ({why}); {kept}");
            if (!Directory.Exists(temp))
            {
                TryDelete(temp);
            }

            return false;
        }
    }

    /// <summary>A failed save is an error once; the same failure again (every level on a read-only disk) is not repeated.</summary>
    private void Report(string problem)
    {
        if (problem != _lastProblem)
        {
            _lastProblem = problem;
            _log.Error(problem);
        }
    }

    /// <summary>
    /// A folder where the save's temporary file goes would make every save fail: it is moved aside
    /// at the start, under a name of its own, so nothing in it is lost.
    /// </summary>
    private void MoveStaleTemporaryAside()
    {
        string temp = FilePath + ".tmp";
        if (!Directory.Exists(temp))
        {
            return;
        }

        string aside = $"{temp}.aside-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        for (int n = 1; Path.Exists(aside); n++)
        {
            aside = $"{temp}.aside-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{n}";
        }

        try
        {
            Directory.Move(temp, aside);
            _log.Warning($"a folder named {temp} was in the way of saving progress; it was moved aside as {aside}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"a folder named {temp} is in the way of saving progress and could not be moved aside ({FileProblem.Describe(ex)}); remove it to save again");
        }
    }

    private void Load()
    {
        var read = RegularFile.Read(FilePath);
        if (read.Outcome == FileReadOutcome.Missing)
        {
            return;
        }

        if (read.Outcome == FileReadOutcome.Unreadable)
        {
            Quarantine(read.Problem!, kept: false);
            return;
        }

        var problems = new List<string>();
        ReadEntries(read.Contents, problems);
        if (problems.Count > 0)
        {
            bool kept = Ints.Count + Floats.Count > 0;
            Quarantine(Summarise(problems), kept);
        }
    }

    /// <summary>
    /// Reads what it can: an entry of the wrong kind is named in <paramref name="problems"/> and
    /// the rest are kept, so one bad value never costs the player the whole save.
    /// </summary>
    private void ReadEntries(byte[] contents, List<string> problems)
    {
        if (contents.Length == 0)
        {
            problems.Add("it is empty");
            return;
        }

        JsonDocument document;
        try
        {
            // A byte-order mark, which some editors put first, is not part of the JSON.
            int start = contents.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            document = JsonDocument.Parse(contents.AsMemory(start));
        }
        catch (JsonException ex)
        {
            problems.Add($"it is not valid JSON (line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1})");
            return;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add("it should hold an object with \"ints\" and \"floats\"");
                return;
            }

            int sectionNumber = 0;
            foreach (var section in root.EnumerateObject())
            {
                sectionNumber++;
                if (Name(section) is not { } sectionName)
                {
                    problems.Add($"entry {sectionNumber} has a name that is not valid text");
                    continue;
                }

                bool ints = sectionName == IntsSection;
                if (!ints && sectionName != FloatsSection)
                {
                    problems.Add($"\"{Shorten(sectionName)}\" is not an entry of a save file (expected \"ints\" and \"floats\")");
                    continue;
                }

                if (section.Value.ValueKind == JsonValueKind.Null)
                {
                    continue;
                }

                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    problems.Add($"\"{sectionName}\" should be an object of named values");
                    continue;
                }

                int number = 0;
                foreach (var entry in section.Value.EnumerateObject())
                {
                    number++;
                    if (Name(entry) is not { } name)
                    {
                        problems.Add($"{sectionName} entry {number} has a name that is not valid text");
                        continue;
                    }

                    if (ints)
                    {
                        if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int i))
                        {
                            Ints[name] = i;
                        }
                        else
                        {
                            problems.Add($"ints \"{Shorten(name)}\" should be a whole number, not {Shown(entry.Value)}");
                        }
                    }
                    else if (ReadFloat(entry.Value) is float f)
                    {
                        Floats[name] = f;
                    }
                    else
                    {
                        problems.Add($"floats \"{Shorten(name)}\" should be a number, not {Shown(entry.Value)}");
                    }
                }
            }
        }
    }

    /// <summary>The entry's name, or null when it is not valid text (a lone surrogate, a byte that is not UTF-8).</summary>
    private static string? Name(JsonProperty entry)
    {
        try
        {
            return entry.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string Shorten(string text) => FileProblem.Printable(text);

    /// <summary>The first few problems and how many more there were: one warning never runs to megabytes.</summary>
    internal static string Summarise(List<string> problems, int shown = 3)
    {
        string first = string.Join("; ", problems.Take(shown));
        return problems.Count > shown ? $"{first}; and {problems.Count - shown} more" : first;
    }

    private static float? ReadFloat(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            return value.TryGetSingle(out float f) && float.IsFinite(f) ? f : null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            return null;
        }

        string? text;
        try
        {
            text = value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }

        // Saves write the values a float can hold but JSON numbers cannot as these names.
        return text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        };
    }

    /// <summary>The value as the file has it, shortened for a message.</summary>
    private static string Shown(JsonElement value)
    {
        string text = value.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String when !IsValidText(value) => "a string that is not valid text",
            _ => value.GetRawText(),
        };
        return FileProblem.Printable(text);
    }

    private static bool IsValidText(JsonElement value)
    {
        try
        {
            _ = value.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private void Quarantine(string reason, bool kept)
    {
        string what = kept ? $"some entries of the save file {FilePath} could not be read" : $"the save file {FilePath} could not be read";
        string start = kept ? "the other entries were kept" : "the game starts afresh";
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        }

        try
        {
            File.Move(FilePath, aside);
            QuarantinedPath = aside;
            _log.Warning($"{what}: {reason}; {start}, and the file was set aside as {aside}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Copy(FilePath, aside);
                QuarantinedPath = aside;
                _log.Warning($"{what}: {reason}; {start}, and a copy of the file was kept as {aside}");
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                // Nothing could be kept aside: the unreadable file stays as it is for this run.
                _protectUnreadable = true;
                _log.Warning($"{what}: {reason}; it could not be set aside either ({FileProblem.Describe(ex)}), so {start} and progress is not saved in this run, to leave that file as it is");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The background writer's work item, queued again for each burst of saves.</summary>
    private sealed class Writer(FileKeyValueStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.WriteWaiting();
    }

    private sealed class PrefsFile
    {
        [JsonPropertyName(IntsSection)]
        public IDictionary<string, int>? Ints { get; set; }

        [JsonPropertyName(FloatsSection)]
        public IDictionary<string, float>? Floats { get; set; }
    }
}
