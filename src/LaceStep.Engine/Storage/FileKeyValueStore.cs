using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using LaceStep.Engine.Diagnostics;

namespace LaceStep.Engine.Storage;

/// <summary>
/// Store kept in a JSON file. A save writes a temporary file beside it, flushes it to the disk and
/// renames it over the old one, so a crash leaves either the old or the new file, never half of one.
/// A file that cannot be read is moved aside under a new name and the store starts empty.
/// </summary>
public sealed class FileKeyValueStore : MemoryKeyValueStore
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly GameLog _log;
    private bool _protectUnreadable;

    public FileKeyValueStore(string path, GameLog log)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where an unreadable file was moved to, if that happened on load.</summary>
    public string? QuarantinedPath { get; private set; }

    public override bool Save()
    {
        base.Save();
        if (_protectUnreadable)
        {
            _log.Error($"not saving over {FilePath}: it could not be read and no copy of it could be kept");
            return false;
        }

        var data = new PrefsFile
        {
            Ints = new SortedDictionary<string, int>(Ints, StringComparer.Ordinal),
            Floats = new SortedDictionary<string, float>(Floats, StringComparer.Ordinal),
        };
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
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
            _log.Error($"saving {FilePath} failed: {ex.Message}; the previous save is kept");
            TryDelete(temp);
            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            using var stream = File.OpenRead(FilePath);
            var data = JsonSerializer.Deserialize<PrefsFile>(stream, s_json)
                ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in data.Ints ?? new Dictionary<string, int>())
            {
                Ints[k] = v;
            }

            foreach (var (k, v) in data.Floats ?? new Dictionary<string, float>())
            {
                Floats[k] = v;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Ints.Clear();
            Floats.Clear();
            Quarantine(ex.Message);
        }
    }

    private void Quarantine(string reason)
    {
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
            _log.Warning($"the save file {FilePath} could not be read ({reason}); it was kept as {aside} and the game starts from defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Copy(FilePath, aside);
                QuarantinedPath = aside;
                _log.Warning($"the save file {FilePath} could not be read ({reason}); a copy was kept as {aside} and the game starts from defaults");
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                // Nothing could be kept aside: the unreadable file stays as it is for this run.
                _protectUnreadable = true;
                _log.Warning($"the save file {FilePath} could not be read ({reason}) nor kept aside ({ex.Message}); the game starts from defaults and leaves that file untouched");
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
        [JsonPropertyName("ints")]
        public IDictionary<string, int>? Ints { get; set; }

        [JsonPropertyName("floats")]
        public IDictionary<string, float>? Floats { get; set; }
    }
}
