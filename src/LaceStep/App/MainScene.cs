using System.Numerics;
using LaceStep.Content;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Rendering;
using LaceStep.Engine.Tweens;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Presentation;

namespace LaceStep.App;

/// <summary>The main scene: the hub, the game controller with its containers, the camera and the light.</summary>
public static class MainScene
{
    public const string Name = "Main";

    public static void Build(Scene scene)
    {
        var game = BuildPlayfield(scene);
        game.GetComponent<GameController>()!._startFirstLevel = true;
    }

    /// <summary>Everything of the main scene; the first level is started only by <see cref="Build"/>. Returns the game controller's object.</summary>
    internal static GameObject BuildPlayfield(Scene scene)
    {
        // The hub comes first, and the start-up sequence right after it on the same object, so the
        // subsystems start before anything else wakes.
        var hub = new GameObject("ApplicationObserver");
        var observer = hub.AddComponent<ApplicationObserver>();
        hub.AddComponent<GameStartup>();
        observer._eatContainer = new GameObject("EatContainer").Transform;

        var game = new GameObject("GameController");
        var controller = game.AddComponent<GameController>();
        controller._levelContainer = new GameObject("LevelContainer").Transform;
        controller._bootsContainer = new GameObject("BootsContainer").Transform;

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().FieldOfView = CameraConfig.FieldOfView;
        camera.AddComponent<CameraShaker>();
        var yz = CameraConfig.CameraYZ;
        camera.Transform.Position = new Vector3(0f, yz.X, yz.Y);
        camera.Transform.EulerAngles = CameraConfig.Rotation;

        // A backdrop that trails the camera behind the track: the world around it.
        var back = new GameObject("BackObject");
        back.AddComponent<Backdrop>();
        var mover = camera.AddComponent<CameraMover>();
        mover._backObject = back;
        mover._easeMoveToFinishPosition = EaseInOut();
        mover._easeRotation = EaseInOut();

        var light = new GameObject("Directional Light");
        light.AddComponent<DirectionalLight>();
        light.Transform.EulerAngles = new Vector3(50f, -30f, 0f);

        // The colour theme sets the fog and the sky; these are what the scene shows without one.
        scene.RenderSettings.FogColor = new Color(0.78f, 0.86f, 0.96f);

        // The one clock of the food's bounce, and the chunk selection that reads the chunk sets.
        new GameObject("EatBouncer").AddComponent<EatBouncer>();
        new GameObject("ChunkSpawner").AddComponent<ChunkSpawner>();
        BoostTrail.Create();
        new GameObject("WinCelebration").AddComponent<WinCelebration>();
        MainUi.Build();
        return game;
    }

    private static Curve EaseInOut() => new(CurveMode.Smooth, new CurveKey(0f, 0f), new CurveKey(1f, 1f));
}
