using System.Numerics;
using LaceStep.Engine.Rendering;
using Raylib_cs;
using EngineColor = LaceStep.Engine.Mathematics.Color;

namespace LaceStep.Desktop;

/// <summary>
/// Line renderers as ribbons that always face the camera: at every point the ribbon spreads
/// sideways across the view by the line's width, so the lace reads as a thick cord from any angle
/// (wide GL lines are not reliable). A darker edge runs along the lower side to give it body.
/// </summary>
internal sealed class LacePass
{
    private readonly List<LineRenderer> _lines = [];

    public void Begin() => _lines.Clear();

    public void Add(LineRenderer line) => _lines.Add(line);

    public int Count => _lines.Count;

    public void Draw(in FrameLook look)
    {
        if (_lines.Count == 0)
        {
            return;
        }

        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var line in _lines)
        {
            DrawRibbon(line, look);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawRibbon(LineRenderer line, in FrameLook look)
    {
        var points = line.Points;
        float half = Math.Max(0.01f, line.Width * 0.5f);
        var edge = new EngineColor(line.Color.R * 0.6f, line.Color.G * 0.6f, line.Color.B * 0.65f, line.Color.A);
        Vector3 previousA = default, previousB = default, previousC = default;
        for (int i = 0; i < points.Length; i++)
        {
            var p = Mirror.Point(points[i]);
            var before = Mirror.Point(points[Math.Max(0, i - 1)]);
            var after = Mirror.Point(points[Math.Min(points.Length - 1, i + 1)]);
            var tangent = after - before;
            var toEye = look.Eye - p;
            var side = Vector3.Cross(tangent, toEye);
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) * half : look.Up * half;

            // Top edge, middle, bottom edge: the lower strip is the shaded one.
            if (Vector3.Dot(side, look.Up) < 0f)
            {
                side = -side;
            }

            var a = p + side;
            var b = p - side * 0.2f;
            var c = p - side;
            if (i > 0)
            {
                var top = SceneRenderer.ToRay(look.Fogged(line.Color, p));
                var low = SceneRenderer.ToRay(look.Fogged(edge, p));
                Quad(previousA, a, b, previousB, top);
                Quad(previousB, b, c, previousC, low);
            }

            previousA = a;
            previousB = b;
            previousC = c;
        }
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }
}
