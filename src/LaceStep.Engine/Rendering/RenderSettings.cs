using LaceStep.Engine.Mathematics;

namespace LaceStep.Engine.Rendering;

/// <summary>Scene-wide look: fog and the gradient background behind everything.</summary>
public sealed class RenderSettings
{
    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);

    /// <summary>Distance from the camera where the fog begins.</summary>
    public float FogStart { get; set; } = 25f;

    /// <summary>Distance from the camera where the fog hides everything.</summary>
    public float FogEnd { get; set; } = 80f;

    public Color BackgroundTop { get; set; } = new(0.55f, 0.75f, 0.95f);

    public Color BackgroundBottom { get; set; } = new(0.9f, 0.95f, 1f);

    public Color AmbientLight { get; set; } = new(0.45f, 0.45f, 0.5f);
}
