using System.Numerics;
using LaceStep.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = LaceStep.Engine.Mathematics.Color;
using Material = LaceStep.Engine.Rendering.Material;
using RMaterial = Raylib_cs.Material;

namespace LaceStep.Desktop;

/// <summary>
/// Mesh renderers batched by mesh and material: each batch is one instanced draw call, so every
/// platform of the level (one mesh, one shared material) costs a single call. One pass holds the
/// opaque meshes; another, drawn after them with blending and without depth writes, the
/// translucent ones (the soft shadows). Batches are kept from frame to frame and drawn in the order
/// they were first made, so nothing is allocated once the scene has been seen.
/// </summary>
internal sealed unsafe class MeshPass(bool translucent)
{
    /// <summary>The property that tints a material's main colour (the sneaker's boost colours).</summary>
    public const string TintProperty = "_Intensity";

    private const int KeepUnusedFrames = 600;

    private readonly Dictionary<BatchKey, Batch> _byKey = [];
    private readonly List<Batch> _batches = [];

    public bool Translucent { get; } = translucent;

    /// <summary>Draw calls made by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    public int Instances { get; private set; }

    public void Begin()
    {
        foreach (var b in _batches)
        {
            b.Count = 0;
        }
    }

    public void Add(GpuMesh mesh, Material? material, in Matrix4x4 world)
    {
        var pose = Mirror.Pose(world);

        // A mirrored pose (the left sneaker's negative scale) turns its triangles round; such
        // instances go in their own batch, drawn without back-face culling.
        bool mirrored = pose.GetDeterminant() < 0f;
        var key = new BatchKey(mesh, material, mirrored);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new Batch(key);
            _byKey.Add(key, batch);
            _batches.Add(batch);
        }

        batch.Add(Mirror.ForDrawCall(pose));
    }

    public void Draw(ref RMaterial material, bool lit, in FrameLook look)
    {
        DrawCalls = 0;
        Instances = 0;
        if (Translucent)
        {
            BeginBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
        }

        for (int i = 0; i < _batches.Count; i++)
        {
            var batch = _batches[i];
            if (batch.Count == 0)
            {
                continue;
            }

            var color = ColorOf(batch.Key.Material);
            if (!lit)
            {
                color = look.Fogged(color, Mirror.Point(batch.FirstPosition));
            }

            material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRay(color);
            if (batch.Key.Mirrored)
            {
                Rlgl.DisableBackfaceCulling();
            }

            if (lit)
            {
                DrawMeshInstanced(batch.Key.Mesh.Mesh, material, batch.Transforms, batch.Count);
                DrawCalls++;
            }
            else
            {
                for (int k = 0; k < batch.Count; k++)
                {
                    DrawMesh(batch.Key.Mesh.Mesh, material, batch.Transforms[k]);
                    DrawCalls++;
                }
            }

            Instances += batch.Count;
            if (batch.Key.Mirrored)
            {
                Rlgl.EnableBackfaceCulling();
            }
        }

        if (Translucent)
        {
            Rlgl.EnableDepthMask();
            EndBlendMode();
        }

        Prune();
    }

    /// <summary>The colour a renderer is drawn in: "_Color" tinted by "_Intensity" when it has one.</summary>
    public static EngineColor ColorOf(Material? material)
    {
        if (material is null)
        {
            return EngineColor.White;
        }

        var c = material.Color;
        if (material.HasColor(TintProperty))
        {
            var t = material.GetColor(TintProperty);
            c = new EngineColor(c.R * t.R, c.G * t.G, c.B * t.B, c.A);
        }

        return c;
    }

    private void Prune()
    {
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var batch = _batches[i];
            batch.UnusedFrames = batch.Count == 0 ? batch.UnusedFrames + 1 : 0;
            if (batch.UnusedFrames > KeepUnusedFrames)
            {
                _byKey.Remove(batch.Key);
                _batches.RemoveAt(i);
            }
        }
    }

    private readonly record struct BatchKey(GpuMesh Mesh, Material? Material, bool Mirrored);

    private sealed class Batch(BatchKey key)
    {
        public readonly BatchKey Key = key;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        public int UnusedFrames;

        /// <summary>Where the first instance stands (game space), for fog without the shader.</summary>
        public Vector3 FirstPosition;

        public void Add(in Matrix4x4 transform)
        {
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Transforms.Length * 2);
            }

            if (Count == 0)
            {
                FirstPosition = Mirror.Point(new Vector3(transform.M14, transform.M24, transform.M34));
            }

            Transforms[Count++] = transform;
        }
    }
}
