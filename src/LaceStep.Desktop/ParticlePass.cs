using System.Numerics;
using LaceStep.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace LaceStep.Desktop;

/// <summary>
/// Particles as soft round sprites turned to the camera, blended over the scene without writing
/// depth, in their current colour. Alpha blending rather than adding light: the sky is bright, and
/// added colour would wash out to white on it.
/// </summary>
internal sealed class ParticlePass : IDisposable
{
    private readonly List<ParticleSystem> _systems = [];
    private readonly Texture2D _dot;

    public ParticlePass()
    {
        var image = GenImageGradientRadial(64, 64, 0.35f, Color.White, new Color(255, 255, 255, 0));
        _dot = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    public int Particles { get; private set; }

    public void Begin() => _systems.Clear();

    public void Add(ParticleSystem system) => _systems.Add(system);

    public void Draw(in FrameLook look)
    {
        Particles = 0;
        if (_systems.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        BeginBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var system in _systems)
        {
            foreach (ref readonly var p in system.Particles)
            {
                var at = Mirror.Point(p.Position);
                var color = SceneRenderer.ToRay(system.Glows ? system.ColorAt(p) : look.Fogged(system.ColorAt(p), at));

                // The dot's soft rim makes it look smaller than its quad.
                float h = p.Size * 0.9f;
                var r = look.Right * h;
                var u = look.Up * h;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Vertex(at - r - u, 0f, 1f);
                Vertex(at + r - u, 1f, 1f);
                Vertex(at + r + u, 1f, 0f);
                Vertex(at - r + u, 0f, 0f);
                Particles++;
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndBlendMode();
    }

    private static void Vertex(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    public void Dispose() => UnloadTexture(_dot);
}
