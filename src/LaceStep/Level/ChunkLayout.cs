using System.Numerics;

namespace LaceStep.Level;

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
