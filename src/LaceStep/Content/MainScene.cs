/*
 * Builds a simple main scene by creating its objects in order: the hub, the game controller with
 * its containers, the camera, the light and a row of boxes. The containers are separate root
 * objects whose transforms are written into the components' fields, so they must exist before the
 * boxes are hung in the level container.
 */
using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Rendering;
using LaceStep.Game;

namespace LaceStep.Content;

/// <summary>The main scene: the hub, the game controller with its containers, the camera and the light.</summary>
public static class MainScene
{
    public const string Name = "Main";

    public static void Build(Scene scene)
    {
        // The hub comes first: its start-up sequence runs before anything else wakes.
        var hub = new GameObject("ApplicationObserver");
        var observer = hub.AddComponent<ApplicationObserver>();
        observer._eatContainer = new GameObject("EatContainer").Transform;

        var game = new GameObject("GameController");
        var controller = game.AddComponent<GameController>();
        controller._levelContainer = new GameObject("LevelContainer").Transform;
        controller._bootsContainer = new GameObject("BootsContainer").Transform;

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().FieldOfView = CameraConfig.FieldOfView;
        var yz = CameraConfig.CameraYZ;
        // CameraYZ is a pair whose X holds the height and whose Y holds the depth.
        camera.Transform.Position = new Vector3(0f, yz.X, yz.Y);
        camera.Transform.EulerAngles = CameraConfig.Rotation;

        var light = new GameObject("Directional Light");
        light.AddComponent<DirectionalLight>();
        light.Transform.EulerAngles = new Vector3(50f, -30f, 0f);

        scene.RenderSettings.FogColor = new Color(0.78f, 0.86f, 0.96f);

        // Stand-ins where the track will be.
        var material = new Material("Platform", new Color(0.95f, 0.55f, 0.35f));
        var level = controller._levelContainer;
        // Boxes 3 wide stand every 4 along x, from -6 to 14, which leaves gaps of 1; those with an
        // odd index are raised by 0.5.
        for (int i = 0; i < 6; i++)
        {
            var box = new GameObject($"Box {i}", level);
            box.Transform.Position = new Vector3(-6f + i * 4f, i % 2 == 0 ? 0f : 0.5f, 0f);
            box.Transform.LocalScale = new Vector3(3f, 1f, 3f);
            box.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
    }
}
