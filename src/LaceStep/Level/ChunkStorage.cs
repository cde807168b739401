/*
 * Holds the chunk sets and difficulty table that ChunkSpawner builds levels from. Validate turns
 * the listed names into templates through the runtime's registry, then checks each row against the
 * resulting lists. The getters go through the same Resolved step, so a runtime must exist before
 * the first of these calls. ChunkSpawner keeps the returned lists in Awake and draws from them by
 * random index. MostOnOneLevel works from names and ChunkLayouts alone, without templates.
 */
using System.Text.Json.Serialization;
using LaceStep.Core;
using LaceStep.Engine.Core;

namespace LaceStep.Level;

/// <summary>
/// The three sets of chunk templates, by template name, and the difficulty table. Loading checks
/// the data, so a bad file stops the start with a message naming the file and the entry instead of
/// failing in the middle of play.
/// </summary>
public sealed class ChunkStorage : ConfigAsset<ChunkStorage>, IConfigAsset
{
    public static string ResourcePath => "ScriptableObjects/ChunkStorage";

    [JsonInclude, JsonPropertyName("EasyChunks")]
    internal List<string> _easyChunks = [];

    [JsonInclude, JsonPropertyName("MediumChunks")]
    internal List<string> _mediumChunks = [];

    [JsonInclude, JsonPropertyName("HardChunks")]
    internal List<string> _hardChunks = [];

    /// <summary>
    /// Row order is play order: ChunkSpawner moves one row on per generated level and starts again
    /// at the first after the last.
    /// </summary>
    [JsonInclude, JsonPropertyName("Complexity")]
    internal List<ComplexityChance> _complexity = [];

    /// <summary>
    /// Null until Resolved has run; the name lists above are what is loaded.
    /// </summary>
    private List<Template>? _easyTemplates;
    private List<Template>? _mediumTemplates;
    private List<Template>? _hardTemplates;

    public static List<Template> GetEasyChunks => Instance.Resolved()._easyTemplates!;

    public static List<Template> GetMediumChunks => Instance.Resolved()._mediumTemplates!;

    public static List<Template> GetHardChunks => Instance.Resolved()._hardTemplates!;

    public static List<ComplexityChance> Complexity => Instance._complexity;

    /// <summary>
    /// The most platforms with <paramref name="eat"/> that one level can hold: the longest level of
    /// the difficulty table filled with the chunk that has the most of them. Chunks without a
    /// layout of that name count as none.
    /// </summary>
    public static int MostOnOneLevel(Eat eat)
    {
        var storage = Instance;
        int slots = 0;
        foreach (var row in storage._complexity)
        {
            slots = Math.Max(slots, row.LevelLength);
        }

        int most = 0;
        foreach (var names in (List<string>[])[storage._easyChunks, storage._mediumChunks, storage._hardChunks])
        {
            foreach (string name in names)
            {
                // A name stands once at most in the layouts, since their own check rejects
                // duplicates, so the first match is the only one.
                var layout = ChunkLayouts.Chunks.Find(c => c.Name == name);
                most = Math.Max(most, layout?.Platforms.Count(p => p.Eat == eat) ?? 0);
            }
        }

        // An upper bound, as one chunk may be drawn for every slot: with a longest row of 7 slots
        // and a chunk holding 2 such platforms it gives 14, whatever the row's shares.
        return most * slots;
    }

    /// <summary>A record made in code (tools and tests); checked like a loaded one.</summary>
    internal static ChunkStorage Create(IEnumerable<string> easy, IEnumerable<string> medium, IEnumerable<string> hard, IEnumerable<ComplexityChance> rows)
    {
        var storage = new ChunkStorage
        {
            _easyChunks = [.. easy],
            _mediumChunks = [.. medium],
            _hardChunks = [.. hard],
            _complexity = [.. rows],
        };
        storage.Validate();
        return storage;
    }

    protected override void Validate()
    {
        // Must come first: the row checks below read the template lists.
        Resolved();
        // ChunkSpawner falls back to row 0 when its stored index is out of range, so that row has
        // to exist.
        if (_complexity.Count == 0)
        {
            throw Invalid("Complexity", "the difficulty table has no rows");
        }

        for (int i = 0; i < _complexity.Count; i++)
        {
            var row = _complexity[i];
            if (row is null)
            {
                throw Invalid($"Complexity[{i}]", "is empty");
            }

            CheckNotNegative(i, "LevelLength", row.LevelLength);
            CheckNotNegative(i, "Easy", row.Easy);
            CheckNotNegative(i, "Middle", row.Middle);
            CheckNotNegative(i, "Hard", row.Hard);
            // With no slots every share comes to zero chunks, so an empty set does no harm;
            // negative shares have been rejected by now.
            if (row.LevelLength == 0)
            {
                continue;
            }

            CheckDrawable(i, "Easy", row.Easy, _easyTemplates!, "EasyChunks");
            CheckDrawable(i, "Middle", row.Middle, _mediumTemplates!, "MediumChunks");
            CheckDrawable(i, "Hard", row.Hard, _hardTemplates!, "HardChunks");
        }
    }

    private static void CheckNotNegative(int row, string field, int value)
    {
        if (value < 0)
        {
            throw Invalid($"Complexity[{row}].{field}", $"may not be negative, found {value}");
        }
    }

    private static void CheckDrawable(int row, string field, int percent, List<Template> templates, string listName)
    {
        // Even a small share can draw: 1% of 5 slots is 0.05, and any count above zero gives a
        // chunk.
        if (percent > 0 && templates.Count == 0)
        {
            throw Invalid($"Complexity[{row}].{field}", $"draws {percent}% from {listName}, which holds no templates");
        }
    }

    private ChunkStorage Resolved()
    {
        // The easy list stands for all three, which are filled together; later calls return the
        // same list objects.
        if (_easyTemplates is null)
        {
            var registry = Runtime.Require().Templates;
            _easyTemplates = Resolve(registry, _easyChunks, "EasyChunks");
            _mediumTemplates = Resolve(registry, _mediumChunks, "MediumChunks");
            _hardTemplates = Resolve(registry, _hardChunks, "HardChunks");
        }

        return this;
    }

    /// <summary>
    /// Keeps order and repeats, so a name listed twice is drawn twice as often.
    /// </summary>
    private static List<Template> Resolve(TemplateRegistry registry, List<string> names, string listName)
    {
        var result = new List<Template>(names.Count);
        for (int i = 0; i < names.Count; i++)
        {
            string name = names[i];
            var template = (string.IsNullOrEmpty(name) ? null : registry.Find(name))
                ?? throw Invalid($"{listName}[{i}]", $"no chunk template named '{name}'");
            // ChunkPool.Take looks for the Chunk component on each new copy and throws without it.
            if (!template.RootComponentTypes.Contains(typeof(Chunk)))
            {
                throw Invalid($"{listName}[{i}]", $"template '{name}' is not a chunk");
            }

            result.Add(template);
        }

        return result;
    }
}
