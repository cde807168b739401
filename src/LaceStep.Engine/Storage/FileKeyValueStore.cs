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
/// With <see cref="WritesInBackground"/> a save takes a copy of the entries and hands it to one
/// writer thread, so a frame never waits for the disk: the copy waiting to be written is replaced by
/// a newer one (the latest values always win, and only they are written), failures are logged as a
/// direct save logs them, and <see cref="Flush"/> waits for the last write, as a quit must.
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
    private readonly object _writerGate = new();
    private bool _protectUnreadable;
    private PrefsFile? _waiting;
    private bool _writing;
    private bool _lastWriteSucceeded = true;

    public FileKeyValueStore(string path, GameLog log)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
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
            _log.Error($"progress was not saved: {FilePath} could not be read at start nor set aside, and is left as it is");
            return false;
        }

        var data = new PrefsFile
        {
            Ints = new SortedDictionary<string, int>(Ints, StringComparer.Ordinal),
            Floats = new SortedDictionary<string, float>(Floats, StringComparer.Ordinal),
        };
        if (!WritesInBackground)
        {
            return Write(data);
        }

        lock (_writerGate)
        {
            _waiting = data;
            if (!_writing)
            {
                _writing = true;
                var writer = new Thread(WriteWaiting) { IsBackground = true, Name = "save writer" };
                writer.Start();
            }
        }

        return true;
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
            PrefsFile? data;
            lock (_writerGate)
            {
                data = _waiting;
                _waiting = null;
                if (data is null)
                {
                    _writing = false;
                    Monitor.PulseAll(_writerGate);
                    return;
                }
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
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            string kept = File.Exists(FilePath) ? "the progress saved before is kept" : "nothing was saved before";
            _log.Error($"could not save progress to {FilePath} ({FileProblem.Describe(ex)}); {kept}");
            TryDelete(temp);
            return false;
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
            Quarantine(string.Join("; ", problems), kept);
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
            document = JsonDocument.Parse(contents);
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

            foreach (var section in root.EnumerateObject())
            {
                bool ints = section.Name == IntsSection;
                if (!ints && section.Name != FloatsSection)
                {
                    problems.Add($"\"{section.Name}\" is not an entry of a save file (expected \"ints\" and \"floats\")");
                    continue;
                }

                if (section.Value.ValueKind == JsonValueKind.Null)
                {
                    continue;
                }

                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    problems.Add($"\"{section.Name}\" should be an object of named values");
                    continue;
                }

                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (ints)
                    {
                        if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int i))
                        {
                            Ints[entry.Name] = i;
                        }
                        else
                        {
                            problems.Add($"ints \"{entry.Name}\" should be a whole number, not {Shown(entry.Value)}");
                        }
                    }
                    else if (ReadFloat(entry.Value) is float f)
                    {
                        Floats[entry.Name] = f;
                    }
                    else
                    {
                        problems.Add($"floats \"{entry.Name}\" should be a number, not {Shown(entry.Value)}");
                    }
                }
            }
        }
    }

    private static float? ReadFloat(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            return value.TryGetSingle(out float f) && float.IsFinite(f) ? f : null;
        }

        // Saves write the values a float can hold but JSON numbers cannot as these names.
        return value.ValueKind == JsonValueKind.String ? value.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        } : null;
    }

    /// <summary>The value as the file has it, shortened for a message.</summary>
    private static string Shown(JsonElement value)
    {
        string text = value.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            _ => value.GetRawText(),
        };
        return text.Length > 40 ? text[..40] + "..." : text;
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

    private sealed class PrefsFile
    {
        [JsonPropertyName(IntsSection)]
        public IDictionary<string, int>? Ints { get; set; }

        [JsonPropertyName(FloatsSection)]
        public IDictionary<string, float>? Floats { get; set; }
    }
}
