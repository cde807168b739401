using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Rendering;
using LaceStep.Presentation.Models;

namespace LaceStep.Presentation;

/// <summary>
/// The world around the track, carried by the back object that the camera drags along: floating
/// islands near and far, and clouds, all behind or below the track so they never cover it; below
/// them the fog is the far haze. The pieces repeat along x around the back object, so the world never runs
/// out however long the level; nearer layers stay put in the world and farther ones follow the
/// camera a little, so they slide past more slowly (parallax). Their colours come from the colour
/// theme of the level. The window draws them; nothing here touches play.
/// </summary>
public sealed class Backdrop : Component
{
    /// <summary>Pieces repeat along x every this many units.</summary>
    public const float Period = 160f;

    /// <summary>The middle of the repeat lies this far ahead of the back object, where the camera looks.</summary>
    public const float WindowAhead = 20f;

    /// <summary>How fast the clouds drift along the track, units per second of game time.</summary>
    public const float CloudDrift = 0.35f;

    public static readonly IReadOnlyList<Piece> Pieces = Build();

    /// <summary>Which share of the back object's motion along x a layer follows: 0 stays in the world, 1 moves with it.</summary>
    public static float Parallax(SceneryLayer layer) => layer switch
    {
        SceneryLayer.FarIslands => 0.45f,
        SceneryLayer.Clouds => 0.3f,
        _ => 0f,
    };

    /// <summary>Where a piece stands when the back object is at <paramref name="anchorX"/>, after <paramref name="time"/> seconds of game time.</summary>
    public static Vector3 Place(in Piece piece, float anchorX, float time)
    {
        float x = piece.Position.X + Parallax(piece.Layer) * anchorX;
        if (piece.Layer == SceneryLayer.Clouds)
        {
            x += CloudDrift * time;
        }

        float centre = anchorX + WindowAhead;
        x = centre + Wrap(x - centre);

        return new Vector3(x, piece.Position.Y, piece.Position.Z);
    }

    /// <summary>The pose of a piece for the back object at <paramref name="anchorX"/>.</summary>
    public static Matrix4x4 Pose(in Piece piece, float anchorX, float time) => Pose(piece, Place(piece, anchorX, time));

    /// <summary>The pose of a piece standing at <paramref name="at"/> (where <see cref="Place"/> put it).</summary>
    public static Matrix4x4 Pose(in Piece piece, Vector3 at) =>
        Matrix4x4.CreateScale(piece.Scale) * Matrix4x4.CreateRotationY(piece.Turn) * Matrix4x4.CreateTranslation(at);

    /// <summary>
    /// A layer's colour in the theme on show: the islands mix the platforms' colour into the deep sky
    /// colour (the far ones paler), the clouds are white touched by the fog.
    /// </summary>
    public static Color LayerColor(SceneryLayer layer, RenderSettings look, Color platform)
    {
        var sky = look.BackgroundTop;
        var fog = look.FogColor;
        return layer switch
        {
            SceneryLayer.NearIslands => Color.Lerp(Color.Lerp(platform, sky, 0.5f), fog, 0.1f),
            SceneryLayer.FarIslands => Color.Lerp(Color.Lerp(platform, sky, 0.7f), fog, 0.25f),
            _ => Color.Lerp(Color.White, fog, 0.3f),
        };
    }

    /// <summary>The mesh each layer is drawn with.</summary>
    public static string MeshOf(SceneryLayer layer) => layer switch
    {
        SceneryLayer.Clouds => GameModels.SceneryCloud,
        _ => GameModels.SceneryIsland,
    };

    private static float Wrap(float x) => x - Period * MathF.Floor(x / Period + 0.5f);

    // The layout is fixed: the same world for every run, drawn from a little generator of its own
    // so that it never takes a number from the game's random source.
    private static Piece[] Build()
    {
        var pieces = new List<Piece>();
        uint state = 0x5EED1234u;
        float Next(float min, float max)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return min + (max - min) * (state / (float)uint.MaxValue);
        }

        Add(SceneryLayer.NearIslands, 12, y: (-15f, -8f), z: (8f, 24f), size: (1.6f, 3.2f));
        Add(SceneryLayer.FarIslands, 14, y: (-10f, 6f), z: (30f, 55f), size: (3f, 7f));
        Add(SceneryLayer.Clouds, 12, y: (-16f, -7f), z: (18f, 50f), size: (1f, 2.2f));
        return [.. pieces];

        void Add(SceneryLayer layer, int count, (float Min, float Max) y, (float Min, float Max) z, (float Min, float Max) size)
        {
            for (int i = 0; i < count; i++)
            {
                // Evenly along the repeat, each a little off its place.
                float x = -Period / 2f + Period * (i + Next(0.15f, 0.85f)) / count;
                float s = Next(size.Min, size.Max);
                var scale = layer == SceneryLayer.Clouds ? new Vector3(s * 1.4f, s * 0.8f, s) : new Vector3(s, s * Next(0.8f, 1.2f), s);
                pieces.Add(new Piece(layer, new Vector3(x, Next(y.Min, y.Max), Next(z.Min, z.Max)), scale, Next(0f, MathF.Tau)));
            }
        }
    }

    /// <summary>One piece of scenery: its layer, its place in the repeat, its size and its turn about y (radians).</summary>
    public readonly record struct Piece(SceneryLayer Layer, Vector3 Position, Vector3 Scale, float Turn);
}

/// <summary>The scenery's layers, each drawn in one colour.</summary>
public enum SceneryLayer
{
    FarIslands,
    NearIslands,
    Clouds,
}
