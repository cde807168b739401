using System.Numerics;
using BenchmarkDotNet.Attributes;
using LaceStep.App;
using LaceStep.Content;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Rendering;
using LaceStep.Game;
using LaceStep.Level;

namespace LaceStep.Bench.Level;

/// <summary>
/// The level's costs over the shipped content: building and tearing down a level of eight chunk
/// slots, one frame of a built level, and one visibility step over 300 food items with the camera
/// in the middle of the track.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private const float FrameTime = 1f / 60f;

    private Runtime _runtime = null!;
    private Transform _container = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        _runtime = new Runtime(new RuntimeOptions { Log = new GameLog { EchoToStandardError = false } });
        GameTemplates.RegisterAll(_runtime.Templates);

        // Every level gets the same row: eight slots of all three sets.
        var shipped = Resources().Load<ChunkStorage>(ChunkStorage.ResourcePath)!;
        ChunkStorage.Override(ChunkStorage.Create(shipped._easyChunks, shipped._mediumChunks, shipped._hardChunks,
            [new ComplexityChance(8, 40, 40, 20)]));
        GameBoot.Start(_runtime);
        _runtime.RunFrame(1f / 60f, default);
        _container = GameController.LevelContainer;

        for (int i = VisibleController.Apples.Count + VisibleController.Shits.Count; i < 300; i++)
        {
            var apple = PoolObjects.Get<Apple>(ApplicationObserver.EatContainer)!;
            apple.Transform.Position = new Vector3(i * 0.45f, 0.5f, 0f);
        }

        var camera = Camera.Main!.Transform;
        camera.Position = camera.Position with { X = 70f };
        for (int i = 0; i < 10; i++)
        {
            _runtime.RunFrame(1f / 60f, default);
        }
    }

    /// <summary>
    /// A teardown and a build, then the frame that follows them as in play: the frame starts the new
    /// components and drops the torn-down ones from the update lists, which otherwise would pile up
    /// from one iteration to the next.
    /// </summary>
    [Benchmark]
    public void GenerateAndTearDownEightChunks()
    {
        LevelGenerator.Destroy();
        LevelGenerator.Generate(_container);
        _runtime.RunFrame(FrameTime, default);
    }

    /// <summary>A frame of a built level; it must allocate nothing.</summary>
    [Benchmark]
    public void OneFrameOfALevel() => _runtime.RunFrame(FrameTime, default);

    [Benchmark]
    public void VisibilityStepOver300Food() => VisibleController.MonoFixedUpdate(0.02f);

    private Engine.Storage.ResourceLoader Resources() => _runtime.Resources;
}
