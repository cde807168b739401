using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Rendering;

namespace LaceStep.Core;

/// <summary>Registers the game's scenes and templates on a runtime and loads the first scene.</summary>
public static class GameBoot
{
    public const string MainScene = "Main";

    public static void Start(Runtime runtime)
    {
        runtime.MakeCurrent();
        runtime.RegisterScene(MainScene, BuildMain);
        runtime.LoadScene(MainScene);
    }

    private static void BuildMain(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().FieldOfView = 50f;
        camera.Transform.Position = new Vector3(0f, 11f, -25f);
        camera.Transform.EulerAngles = new Vector3(20f, 10f, 0f);

        var light = new GameObject("Directional Light");
        light.AddComponent<DirectionalLight>();
        light.Transform.EulerAngles = new Vector3(50f, -30f, 0f);

        // Stand-ins where the track will be.
        var material = new Material("Platform", new Color(0.95f, 0.55f, 0.35f));
        for (int i = 0; i < 5; i++)
        {
            var box = new GameObject($"Box {i}");
            box.Transform.Position = new Vector3(i * 4f, i % 2 == 0 ? 0f : 0.5f, 0f);
            box.Transform.LocalScale = new Vector3(3f, 1f, 3f);
            box.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
    }
}
