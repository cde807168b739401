using BenchmarkDotNet.Attributes;
using LaceStep.App;
using LaceStep.Content;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Input;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Play;

namespace LaceStep.Bench.Level;

/// <summary>
/// What a level's length costs, over the shipped chunks: building (and tearing down) a level of
/// 2, 8, 32 or 64 chunk slots, and a physics step of its world while the built-in player walks it.
/// </summary>
[MemoryDiagnoser]
public class LevelLengthBenchmarks
{
    private Runtime _runtime = null!;
    private PlaySession _session = null!;

    [Params(2, 8, 32, 64)]
    public int Slots { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        _runtime = new Runtime(new RuntimeOptions { Log = new GameLog { EchoToStandardError = false } });
        GameTemplates.RegisterAll(_runtime.Templates);
        var shipped = _runtime.Resources.Load<ChunkStorage>(ChunkStorage.ResourcePath)!;
        ChunkStorage.Override(ChunkStorage.Create(shipped._easyChunks, shipped._mediumChunks, shipped._hardChunks,
            [new ComplexityChance(Slots, 40, 40, 20)]));
        GameBoot.Start(_runtime);
        _session = PlaySession.Start(_runtime, PointerDriver.AutoPlayer);

        // Into the level, with its food partly eaten.
        for (int i = 0; i < 3000; i++)
        {
            _session.RunFrame(1f / 60f, PointerSample.Idle);
        }
    }

    /// <summary>A teardown and a build of a level of this many slots, and the frame that starts it.</summary>
    [Benchmark]
    public void BuildLevel()
    {
        LevelGenerator.Destroy();
        LevelGenerator.Generate(GameController.LevelContainer);
        _runtime.RunFrame(1f / 60f, default);
    }

    /// <summary>One physics step of the world the level makes, the player in it.</summary>
    [Benchmark]
    public void PhysicsStep() => _runtime.ActiveScene.Physics.Step(Runtime.FixedStep);
}
