using System.Text.Json.Serialization;
using LaceStep.Core;

namespace LaceStep.Level;

/// <summary>
/// The designers' chunk layouts, one per chunk template. Positions are given along one slot:
/// <see cref="PlatformLayout.From"/> from the slot's left edge and <see cref="PlatformLayout.Top"/>
/// as the height of the top face above the track level, where the start and finish platforms'
/// top faces lie.
/// </summary>
public sealed class ChunkLayouts : ConfigAsset<ChunkLayouts>, IConfigAsset
{
    public static string ResourcePath => "Level/Chunks";

    [JsonInclude, JsonPropertyName("Chunks")]
    internal List<ChunkLayout> _chunks = [];

    public static List<ChunkLayout> Chunks => Instance._chunks;

    /// <summary>A record made in code (tools and tests); checked like a loaded one.</summary>
    internal static ChunkLayouts Create(IEnumerable<ChunkLayout> chunks)
    {
        var layouts = new ChunkLayouts { _chunks = [.. chunks] };
        layouts.Validate();
        return layouts;
    }

    protected override void Validate()
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < _chunks.Count; i++)
        {
            var chunk = _chunks[i] ?? throw Invalid($"Chunks[{i}]", "is empty");
            string entry = $"Chunks[{i}] '{chunk.Name}'";
            if (string.IsNullOrWhiteSpace(chunk.Name))
            {
                throw Invalid($"Chunks[{i}]", "has no name");
            }

            if (names.TryGetValue(chunk.Name, out int earlier))
            {
                throw Invalid(entry, $"the name is already used by Chunks[{earlier}]");
            }

            names[chunk.Name] = i;
            if (chunk.Platforms.Count == 0)
            {
                throw Invalid(entry, "has no platforms");
            }

            float previousEnd = 0f;
            for (int j = 0; j < chunk.Platforms.Count; j++)
            {
                var p = chunk.Platforms[j] ?? throw Invalid($"{entry}.Platforms[{j}]", "is empty");
                string where = $"{entry}.Platforms[{j}]";
                if (!(p.Length > 0) || !(chunk.ThicknessOf(p) > 0) || !(chunk.DepthOf(p) > 0))
                {
                    throw Invalid(where, "Length, Thickness and Depth must be positive");
                }

                if (!float.IsFinite(p.From) || !float.IsFinite(p.Top))
                {
                    throw Invalid(where, "From and Top must be numbers");
                }

                if (p.From < previousEnd)
                {
                    throw Invalid(where, j == 0
                        ? $"starts at {p.From}, before the slot's left edge"
                        : $"starts at {p.From}, before the platform before it ends at {previousEnd}");
                }

                previousEnd = p.From + p.Length;
                if (previousEnd > LevelGenerator.ChunkLength)
                {
                    throw Invalid(where, $"ends at {previousEnd}, past the slot's length of {LevelGenerator.ChunkLength}");
                }
            }
        }
    }
}
