using System.Numerics;
using LaceStep.Engine.Rendering;
using LaceStep.Presentation;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;

namespace LaceStep.Desktop;

/// <summary>
/// The world around the track: the backdrop's pieces placed about the back object, one instanced
/// draw call per layer in the layer's theme colour, lit and fogged like everything else. The pose
/// arrays are made once, so a frame allocates nothing.
/// </summary>
internal sealed unsafe class SceneryPass(MeshCache meshes)
{
    private static readonly SceneryLayer[] s_layers = Enum.GetValues<SceneryLayer>();

    private readonly Matrix4x4[][] _poses = [.. s_layers.Select(l => new Matrix4x4[Backdrop.Pieces.Count(p => p.Layer == l)])];

    /// <summary>Draw calls made by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    public void Draw(Backdrop? backdrop, RenderSettings settings, double time, ref RMaterial material, bool lit, in FrameLook look)
    {
        DrawCalls = 0;
        if (backdrop is null)
        {
            return;
        }

        float anchor = backdrop.Transform.Position.X;
        var platform = SharedMaterials.Find(SharedMaterials.Platform)?.Color ?? LaceStep.Engine.Mathematics.Color.White;
        Span<int> counts = stackalloc int[s_layers.Length];
        var pieces = Backdrop.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            int layer = (int)piece.Layer;
            _poses[layer][counts[layer]++] = Mirror.ForDrawCall(Mirror.Pose(Backdrop.Pose(piece, anchor, (float)time)));
        }

        for (int l = 0; l < s_layers.Length; l++)
        {
            var poses = _poses[l];
            if (poses.Length == 0)
            {
                continue;
            }

            var mesh = meshes.Get(Backdrop.MeshOf(s_layers[l]));
            var color = Backdrop.LayerColor(s_layers[l], settings, platform);
            if (lit)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRay(color);
                DrawMeshInstanced(mesh.Mesh, material, poses, poses.Length);
                DrawCalls++;
                continue;
            }

            for (int k = 0; k < poses.Length; k++)
            {
                var at = new Vector3(poses[k].M14, poses[k].M24, poses[k].M34);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRay(look.Fogged(color, at));
                DrawMesh(mesh.Mesh, material, poses[k]);
                DrawCalls++;
            }
        }
    }
}
