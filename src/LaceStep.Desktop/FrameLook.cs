using System.Numerics;
using EngineColor = LaceStep.Engine.Mathematics.Color;

namespace LaceStep.Desktop;

/// <summary>The looks of the frame being drawn, in the drawing library's right-handed space.</summary>
internal struct FrameLook
{
    public Vector3 Eye;
    public Vector3 Right;
    public Vector3 Up;
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public EngineColor FogColor;
    public float FogStart;
    public float FogEnd;
    public bool FogOn;

    /// <summary>Fog for what the shader does not draw, by the distance from the eye.</summary>
    public readonly EngineColor Fogged(EngineColor color, Vector3 at)
    {
        if (!FogOn)
        {
            return color;
        }

        float distance = Vector3.Distance(at, Eye);
        float f = Math.Clamp((distance - FogStart) / Math.Max(FogEnd - FogStart, 0.001f), 0f, 1f);
        return EngineColor.Lerp(color, FogColor, f).WithAlpha(color.A);
    }
}
