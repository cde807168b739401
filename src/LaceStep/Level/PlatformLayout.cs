namespace LaceStep.Level;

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
