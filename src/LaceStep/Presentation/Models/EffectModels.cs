using System.Numerics;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Rendering;

namespace LaceStep.Presentation.Models;

/// <summary>The meshes of the effects, generated in code like the game's other models.</summary>
public static class EffectModels
{
    /// <summary>A flat splat one unit across at most: a soft blot with a few drops round it, lying on y = 0.</summary>
    public const string Splat = "Splat";

    public static readonly Color SplatColor = new(0.36f, 0.22f, 0.1f, 0.95f);

    public static IReadOnlyList<string> Names { get; } = [Splat];

    public static void Register(AssetLibrary assets) => assets.AddMesh(Splat, BuildSplat);

    public static MeshData BuildSplat()
    {
        var b = new MeshBuilder();
        var clear = SplatColor.WithAlpha(0f);
        b.SoftDisc(Matrix4x4.CreateScale(0.72f, 1f, 0.64f), SplatColor, SplatColor.WithAlpha(0.5f), 28);

        // Drops thrown out round the blot; each stays inside the unit circle, so the splat's
        // width is its scale.
        ReadOnlySpan<(float Angle, float Distance, float Size)> drops =
        [
            (0.3f, 0.36f, 0.2f), (1.4f, 0.4f, 0.14f), (2.3f, 0.34f, 0.24f),
            (3.3f, 0.41f, 0.13f), (4.2f, 0.37f, 0.18f), (5.3f, 0.4f, 0.15f),
        ];
        foreach (var (angle, distance, size) in drops)
        {
            var at = new Vector3(MathF.Cos(angle) * distance, 0.002f, MathF.Sin(angle) * distance);
            b.SoftDisc(Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(at), SplatColor, clear.WithAlpha(0.3f), 14);
        }

        return b.Build(Splat);
    }
}
