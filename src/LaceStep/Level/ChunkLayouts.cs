using System.Numerics;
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

/// <summary>One chunk: its template name and its platforms from left to right.</summary>
public sealed class ChunkLayout
{
    /// <summary>How far the chunk's origin lies past its slot's left edge along x.</summary>
    public const float OriginFromSlotEdge = 1f;

    /// <summary>Height of the track level above a chunk's origin: chunks lie at y -5 and the track's top faces at 0.5.</summary>
    public const float TrackAboveOrigin = 5.5f;

    public string Name = "";

    /// <summary>Thickness of the platforms that give none of their own.</summary>
    public float Thickness = 0.8f;

    /// <summary>Depth across the track of the platforms that give none of their own.</summary>
    public float Depth = 3f;

    public List<PlatformLayout> Platforms = [];

    public float ThicknessOf(PlatformLayout p) => p.Thickness ?? Thickness;

    public float DepthOf(PlatformLayout p) => p.Depth ?? Depth;

    /// <summary>A platform's centre relative to the chunk's origin.</summary>
    public Vector3 LocalCenter(PlatformLayout p) => new(
        p.From + p.Length * 0.5f - OriginFromSlotEdge,
        TrackAboveOrigin + p.Top - ThicknessOf(p) * 0.5f,
        0f);

    /// <summary>A platform's local scale: the platform mesh is one unit per axis.</summary>
    public Vector3 LocalScale(PlatformLayout p) => new(p.Length, ThicknessOf(p), DepthOf(p));
}

/// <summary>One platform of a chunk layout.</summary>
public sealed class PlatformLayout
{
    /// <summary>Left end, measured from the slot's left edge.</summary>
    public float From;

    public float Length;

    /// <summary>Height of the top face above the track level.</summary>
    public float Top;

    public Eat Eat;

    public float? Thickness;

    public float? Depth;

    public float End => From + Length;
}
