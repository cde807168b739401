using System.Numerics;
using LaceStep.Engine.Rendering;
using LaceStep.Presentation;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;

namespace LaceStep.Desktop;

/// <summary>
/// The world around the track: the backdrop's pieces placed about the back object, one instanced
/// draw call per layer in the layer's theme colour, lit and fogged like everything else (by the
/// scenery's own shaders, which take colour and fog from the vertices and, for the far islands and
/// the clouds, the light too: see <see cref="LitShader"/>). Only the
/// pieces that may show in the view are drawn, nearest first (<see cref="SceneryInstances"/>); a
/// layer with none in view makes no call. The lists are made once, so a frame allocates nothing.
/// </summary>
internal sealed unsafe class SceneryPass(MeshCache meshes)
{
    private SceneryInstances? _instances;

    /// <summary>Draw calls made by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Pieces drawn by the last <see cref="Draw"/>.</summary>
    public int Instances { get; private set; }

    public void Draw(Backdrop? backdrop, RenderSettings settings, double time, in ViewVolume view, ref RMaterial material, bool lit, Shader shader,
        Shader distantShader, in FrameLook look)
    {
        DrawCalls = 0;
        Instances = 0;
        if (backdrop is null)
        {
            return;
        }

        var instances = _instances ??= new SceneryInstances(layer => meshes.Get(Backdrop.MeshOf(layer)).Radius);
        instances.Build(backdrop.Transform.Position.X, (float)time, view);
        Instances = instances.Total;
        var platform = SharedMaterials.Find(SharedMaterials.Platform)?.Color ?? LaceStep.Engine.Mathematics.Color.White;
        var own = material.Shader;
        try
        {
            DrawLayers(instances, settings, platform, ref material, lit, shader, distantShader, look);
        }
        finally
        {
            material.Shader = own;
        }
    }

    private void DrawLayers(SceneryInstances instances, RenderSettings settings, LaceStep.Engine.Mathematics.Color platform, ref RMaterial material, bool lit,
        Shader shader, Shader distantShader, in FrameLook look)
    {
        for (int slot = 0; slot < SceneryInstances.DrawingOrder.Length; slot++)
        {
            int count = instances.Count(slot);
            if (count == 0)
            {
                continue;
            }

            var layer = SceneryInstances.DrawingOrder[slot];
            var poses = instances.Poses(slot);
            var mesh = meshes.Get(Backdrop.MeshOf(layer));
            var color = Backdrop.LayerColor(layer, settings, platform);
            if (lit)
            {
                // The near islands are lit at every pixel, the far islands and the clouds at their vertices.
                material.Shader = layer == SceneryLayer.NearIslands ? shader : distantShader;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRay(color);
                DrawMeshInstanced(mesh.Mesh, material, poses, count);
                DrawCalls++;
                continue;
            }

            for (int k = 0; k < count; k++)
            {
                var at = new Vector3(poses[k].M14, poses[k].M24, poses[k].M34);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRay(look.Fogged(color, at));
                DrawMesh(mesh.Mesh, material, poses[k]);
                DrawCalls++;
            }
        }
    }
}
