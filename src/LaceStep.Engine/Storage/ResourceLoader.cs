using System.Text.Json;
using System.Text.Json.Serialization;
using LaceStep.Engine.Mathematics;

namespace LaceStep.Engine.Storage;

/// <summary>
/// Loads designer data from JSON files under the resource folder by path, without extension.
/// Property names match case-insensitively; comments and trailing commas are allowed; an unknown
/// property is an error, so a misspelt field does not go unnoticed.
/// </summary>
internal sealed class ResourceLoader(string root)
{
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter(), new Vector3JsonConverter(), new Vector2JsonConverter() },
    };

    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>The file a resource path refers to; the path may not leave the resource folder.</summary>
    public string FileFor(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (Path.IsPathRooted(path) || path.Split('/', '\\').Any(p => p == ".." || p.Length == 0))
        {
            throw new ArgumentException($"'{path}' is not a resource path", nameof(path));
        }

        return Path.Combine(Root, path + ".json");
    }

    public bool Exists(string path) => File.Exists(FileFor(path));

    /// <summary>Reads Resources/&lt;path&gt;.json; null when there is no such file.</summary>
    public T? Load<T>(string path) where T : class
    {
        string file = FileFor(path);
        if (!File.Exists(file))
        {
            return null;
        }

        string display = $"Resources/{path}.json";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ResourceException($"{display}: cannot be read: {ex.Message}", ex);
        }

        try
        {
            return JsonSerializer.Deserialize<T>(bytes, JsonOptions)
                ?? throw new ResourceException($"{display}: holds null instead of a {typeof(T).Name}");
        }
        catch (JsonException ex)
        {
            string where = ex.LineNumber is long line
                ? $"line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1}"
                : "unknown position";
            string what = CleanMessage(ex.Message);
            throw new ResourceException($"{display}: {where}: {what}", ex);
        }
    }

    // System.Text.Json appends its own path and position to the message; they are reported apart.
    private static string CleanMessage(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        }

        string core = cut > 0 ? message[..cut] : message;
        int path = message.IndexOf("Path: ", StringComparison.Ordinal);
        if (path >= 0)
        {
            int end = message.IndexOf(' ', path + 6);
            string jsonPath = end > 0 ? message[(path + 6)..end].TrimEnd('|', ' ') : message[(path + 6)..];
            core += $" (at {jsonPath})";
        }

        return core.TrimEnd();
    }
}
