using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;

namespace LaceStep.Engine.Rendering;

/// <summary>A directional light shining along its transform's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;
}
