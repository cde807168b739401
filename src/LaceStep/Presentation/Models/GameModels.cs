using System.Numerics;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Rendering;

namespace LaceStep.Presentation.Models;

/// <summary>
/// The game's models, generated in code and registered by name in the runtime's asset library;
/// nothing is built until the window first draws it. Sizes are in world units on the object's own
/// axes: x forward along the track, y up, z across.
/// </summary>
public static class GameModels
{
    /// <summary>The sneaker's upper, drawn in the upper material (the boost tints it).</summary>
    public const string SneakerUpper = "SneakerUpper";

    /// <summary>The sneaker's sole, toe cap, laces and side stripe, coloured per vertex.</summary>
    public const string SneakerTrim = "SneakerTrim";

    public const string AppleBody = "AppleBody";
    public const string AppleStalk = "AppleStalk";
    public const string AppleLeaf = "AppleLeaf";
    public const string BadFood = "BadFood";

    /// <summary>A flat round shadow, dark in the middle and clear at the rim.</summary>
    public const string SoftShadow = "SoftShadow";

    public const string StartGate = "StartGate";
    public const string FinishArch = "FinishArch";

    /// <summary>A flat strip of black and white squares, one unit long in x and z.</summary>
    public const string CheckerStrip = "CheckerStrip";

    /// <summary>Scenery: a floating island, a grassy cap over a rocky underside (the underside in darker vertex colours).</summary>
    public const string SceneryIsland = "SceneryIsland";

    /// <summary>Scenery: a cloud of a few puffs with a flat underside.</summary>
    public const string SceneryCloud = "SceneryCloud";

    /// <summary>The upper of the pair's left sneaker, the one drawn behind in the pictures of the pair.</summary>
    public static readonly Color SneakerRed = new(0.96f, 0.36f, 0.3f);

    /// <summary>The upper of the pair's right sneaker.</summary>
    public static readonly Color SneakerBlue = new(0.28f, 0.56f, 0.97f);

    /// <summary>
    /// Where a lace goes into the sneaker, in the model's own frame: on top of the lacing between
    /// its second and third crossings, just in from the middle on the inner side (+z, which the
    /// mirrored left sneaker turns to its own inner side), so a lace between the pair enters both.
    /// </summary>
    public static readonly Vector3 SneakerLacePoint = new(0.07f, 0.24f, 0.08f);

    public static readonly Color SoleWhite = new(1f, 1f, 1f);
    public static readonly Color ToeGrey = new(0.86f, 0.87f, 0.9f);
    public static readonly Color LaceWhite = new(0.98f, 0.98f, 1f);
    public static readonly Color StripeDark = new(0.16f, 0.18f, 0.28f);
    public static readonly Color Pole = new(0.94f, 0.94f, 0.96f);
    public static readonly Color BannerRed = new(0.93f, 0.25f, 0.3f);
    public static readonly Color BannerGreen = new(0.3f, 0.8f, 0.45f);

    public static IReadOnlyList<string> Names { get; } =
        [SneakerUpper, SneakerTrim, AppleBody, AppleStalk, AppleLeaf, BadFood, SoftShadow, StartGate, FinishArch, CheckerStrip];

    public static void Register(AssetLibrary assets)
    {
        assets.AddMesh(SneakerUpper, BuildSneakerUpper);
        assets.AddMesh(SneakerTrim, BuildSneakerTrim);
        assets.AddMesh(AppleBody, BuildAppleBody);
        assets.AddMesh(AppleStalk, BuildAppleStalk);
        assets.AddMesh(AppleLeaf, BuildAppleLeaf);
        assets.AddMesh(BadFood, BuildBadFood);
        assets.AddMesh(SoftShadow, BuildSoftShadow);
        assets.AddMesh(StartGate, BuildStartGate);
        assets.AddMesh(FinishArch, BuildFinishArch);
        assets.AddMesh(CheckerStrip, BuildCheckerStrip);
        assets.AddMesh(SceneryIsland, BuildSceneryIsland);
        assets.AddMesh(SceneryCloud, BuildSceneryCloud);
    }

    private static Matrix4x4 At(float x, float y, float z, float sx, float sy, float sz) =>
        Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z);

    private static Matrix4x4 At(float x, float y, float z, float sx, float sy, float sz, float rollDegrees) =>
        Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationZ(rollDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>A floating island of unit radius whose cap is at y = 0: a lumpy, flat top and a rock tapering below.</summary>
    public static MeshData BuildSceneryIsland()
    {
        var b = new MeshBuilder();
        var cap = At(0f, 0f, 0f, 2f, 0.5f, 2f);
        var rock = At(0f, -0.55f, 0f, 1.8f, 2.2f, 1.8f);
        b.Sphere(cap, Color.White, 18, 8, IslandCap);
        b.Sphere(rock, new Color(0.62f, 0.6f, 0.66f), 14, 10, IslandRock);

        // The top of the rock lies inside the cap, the middle of the cap's underside inside the rock.
        b.DropTriangles(p => DeepInside(p, cap, IslandCap) || DeepInside(p, rock, IslandRock));
        return b.Build(SceneryIsland);
    }

    private static float IslandCap(Vector3 dir) => 1f + 0.06f * MathF.Sin(dir.X * 7f) * MathF.Cos(dir.Z * 5f);

    // Below the middle the rock narrows to a blunt point, with a few ridges around it.
    private static float IslandRock(Vector3 dir)
    {
        float below = MathF.Max(-dir.Y, 0f);
        float ridges = 1f + 0.08f * MathF.Sin(MathF.Atan2(dir.Z, dir.X) * 5f) * below;
        return (dir.Y > 0f ? 0.6f : 1f - 0.45f * below * below) * ridges;
    }

    /// <summary>A cloud about four units long: a row of puffs, flattened underneath.</summary>
    public static MeshData BuildSceneryCloud()
    {
        var b = new MeshBuilder();
        var white = Color.White;
        Matrix4x4[] puffs =
        [
            At(-1.3f, 0.1f, 0f, 1.6f, 1.1f, 1.3f),
            At(0f, 0.35f, 0.1f, 2.2f, 1.7f, 1.7f),
            At(1.2f, 0.15f, -0.1f, 1.7f, 1.2f, 1.4f),
            At(0.4f, 0.05f, 0.5f, 1.5f, 0.9f, 1.2f),
        ];
        (int Slices, int Stacks)[] detail = [(14, 8), (16, 10), (14, 8), (12, 8)];
        for (int i = 0; i < puffs.Length; i++)
        {
            b.Sphere(puffs[i], white, detail[i].Slices, detail[i].Stacks, CloudPuff);
        }

        // Where the puffs overlap, each one's inner part lies inside another.
        b.DropTriangles(p => puffs.Any(puff => DeepInside(p, puff, CloudPuff)));
        return b.Build(SceneryCloud);
    }

    private static float CloudPuff(Vector3 dir) => dir.Y < 0f ? 1f + dir.Y * 0.55f : 1f;

    /// <summary>
    /// Whether a point lies within nine tenths of the surface of a sphere that <see cref="MeshBuilder.Sphere"/>
    /// placed and shaped so: inside the triangles that stand for that surface too, which fall short of
    /// it by a few hundredths at most.
    /// </summary>
    private static bool DeepInside(Vector3 point, in Matrix4x4 place, Func<Vector3, float> shape)
    {
        if (!Matrix4x4.Invert(place, out var inverse))
        {
            return false;
        }

        var q = Vector3.Transform(point, inverse);
        float r = q.Length();
        return r < 1e-6f || r < 0.45f * shape(q / r);
    }

    /// <summary>A low rounded body that rises to a padded collar at the heel; the toe is lower.</summary>
    public static MeshData BuildSneakerUpper()
    {
        var b = new MeshBuilder();
        var white = Color.White;
        b.Sphere(At(0.02f, 0.12f, 0f, 0.78f, 0.24f, 0.33f), white, 24, 14);
        b.Sphere(At(-0.2f, 0.2f, 0f, 0.4f, 0.26f, 0.31f), white, 20, 12);

        // The tongue, leaning back out of the lacing.
        b.Box(At(-0.02f, 0.26f, 0f, 0.1f, 0.16f, 0.16f, -35f), white);
        return b.Build(SneakerUpper);
    }

    /// <summary>
    /// The thick white sole with rounded ends, the toe cap, four lace crossings and a stripe on the
    /// sneaker's outer side (its -z side), so the mirrored left sneaker has it on its own outer side.
    /// </summary>
    public static MeshData BuildSneakerTrim()
    {
        var b = new MeshBuilder();
        b.Box(At(0f, 0.045f, 0f, 0.64f, 0.09f, 0.36f), SoleWhite);
        b.Cylinder(At(0.32f, 0.045f, 0f, 0.24f, 0.09f, 0.36f), SoleWhite, 18);
        b.Cylinder(At(-0.32f, 0.045f, 0f, 0.22f, 0.09f, 0.35f), SoleWhite, 18);
        b.Box(At(0f, 0.005f, 0f, 0.9f, 0.012f, 0.3f), StripeDark);
        b.Sphere(At(0.3f, 0.1f, 0f, 0.26f, 0.14f, 0.3f), ToeGrey, 16, 10);
        for (int i = 0; i < 4; i++)
        {
            float x = 0.2f - i * 0.085f;
            float y = 0.215f + i * 0.022f;
            b.Box(At(x, y, 0f, 0.03f, 0.022f, 0.2f, -12f), LaceWhite);
        }

        b.Box(At(-0.06f, 0.14f, -0.163f, 0.36f, 0.05f, 0.012f, 14f), StripeDark);
        return b.Build(SneakerTrim);
    }

    /// <summary>A round apple, a little wider at the shoulders, with dimples at the stalk and the base.</summary>
    public static MeshData BuildAppleBody() => new MeshBuilder().Sphere(Matrix4x4.Identity, Color.White, 24, 18, AppleShape).Build(AppleBody);

    internal static float AppleShape(Vector3 dir)
    {
        float top = MathF.Max(dir.Y, 0f);
        float bottom = MathF.Max(-dir.Y, 0f);
        return 1f + 0.05f * dir.Y - 0.35f * MathF.Pow(top, 10f) - 0.15f * MathF.Pow(bottom, 10f);
    }

    /// <summary>A stalk that leans a little.</summary>
    public static MeshData BuildAppleStalk() => new MeshBuilder().Cylinder(At(0f, 0f, 0f, 1f, 1f, 1f, -12f), Color.White, 8).Build(AppleStalk);

    /// <summary>A pointed leaf: a flat ellipsoid drawn to a tip at both ends.</summary>
    public static MeshData BuildAppleLeaf() => new MeshBuilder().Sphere(At(0f, 0f, 0f, 1f, 1f, 1f, 18f), Color.White, 16, 10,
        dir => 1f - 0.45f * MathF.Pow(MathF.Abs(dir.X), 3f)).Build(AppleLeaf);

    /// <summary>A swirled pile of three ridged rings narrowing to a curled tip: nothing like an apple.</summary>
    public static MeshData BuildBadFood()
    {
        var b = new MeshBuilder();
        var c = Color.White;
        b.Sphere(At(0f, 0.13f, 0f, 0.7f, 0.28f, 0.7f), c, 24, 10, Ridged(7));
        b.Sphere(At(0.01f, 0.3f, 0f, 0.52f, 0.24f, 0.52f), c, 22, 10, Ridged(6));
        b.Sphere(At(0.03f, 0.45f, 0f, 0.32f, 0.2f, 0.32f), c, 18, 8, Ridged(5));
        b.Sphere(At(0.08f, 0.56f, 0f, 0.12f, 0.16f, 0.12f, -30f), c, 12, 8);
        return b.Build(BadFood);
    }

    private static Func<Vector3, float> Ridged(int ridges) => dir =>
        1f + 0.07f * MathF.Sin(MathF.Atan2(dir.Z, dir.X) * ridges + dir.Y * 3f) * (1f - MathF.Abs(dir.Y));

    public static MeshData BuildSoftShadow() =>
        new MeshBuilder().SoftDisc(Matrix4x4.Identity, new Color(0.05f, 0.05f, 0.1f, 0.55f), new Color(0.05f, 0.05f, 0.1f, 0f)).Build(SoftShadow);

    /// <summary>Two poles with pennants at the back corners of the 3 x 3 start platform, 1.4 high.</summary>
    public static MeshData BuildStartGate()
    {
        var b = new MeshBuilder();
        foreach (float z in (ReadOnlySpan<float>)[-1.35f, 1.35f])
        {
            b.Cylinder(At(-1.3f, 0.7f, z, 0.07f, 1.4f, 0.07f), Pole, 10);
            b.Box(At(-1.05f, 1.22f, z, 0.46f, 0.3f, 0.03f), BannerGreen);
        }

        return b.Build(StartGate);
    }

    /// <summary>
    /// The finish arch on the far edge of the 11 x 3 finish platform, facing the track and the
    /// finish view: two striped posts and a chequered banner over the first part of the platform,
    /// plus pennants further along the edge.
    /// </summary>
    public static MeshData BuildFinishArch()
    {
        var b = new MeshBuilder();
        const float z = 1.3f;
        const float height = 2.5f;
        const float from = -4.8f;
        const float to = -0.4f;
        foreach (float x in (ReadOnlySpan<float>)[from, to])
        {
            for (int i = 0; i < 6; i++)
            {
                float h = height / 6f;
                b.Cylinder(At(x, h * (i + 0.5f), z, 0.16f, h, 0.16f), i % 2 == 0 ? Pole : BannerRed, 12);
            }

            b.Sphere(At(x, height + 0.1f, z, 0.26f, 0.26f, 0.26f), BannerRed, 12, 8);
        }

        float length = to - from;
        float middle = (from + to) * 0.5f;
        const int columns = 14;
        for (int r = 0; r < 2; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                var color = (r + c) % 2 == 0 ? Color.White : new Color(0.1f, 0.1f, 0.12f);
                float cx = from + (c + 0.5f) * length / columns;
                b.Box(At(cx, height - 0.35f + r * 0.3f, z, length / columns, 0.3f, 0.06f), color);
            }
        }

        b.Box(At(middle, height - 0.52f, z, length, 0.05f, 0.08f), BannerRed);
        b.Box(At(middle, height + 0.12f, z, length, 0.05f, 0.08f), BannerRed);

        for (int i = 0; i < 3; i++)
        {
            float px = 1f + i * 1.6f;
            b.Cylinder(At(px, 0.45f, z, 0.05f, 0.9f, 0.05f), Pole, 8);
            b.Box(At(px + 0.16f, 0.78f, z, 0.3f, 0.2f, 0.02f), i % 2 == 0 ? BannerRed : BannerGreen);
        }

        return b.Build(FinishArch);
    }

    public static MeshData BuildCheckerStrip()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 2; i++)
        {
            for (int j = 0; j < 8; j++)
            {
                var color = (i + j) % 2 == 0 ? Color.White : new Color(0.1f, 0.1f, 0.12f);
                b.Box(At(-0.25f + i * 0.5f, 0f, -0.4375f + j * 0.125f, 0.5f, 1f, 0.125f), color);
            }
        }

        return b.Build(CheckerStrip);
    }
}
