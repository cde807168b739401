using BenchmarkDotNet.Attributes;
using LaceStep.App;
using LaceStep.Content;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Input;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Play;

namespace LaceStep.Bench.Play;

/// <summary>
/// The game being played by the built-in player on levels of eight chunk slots of the shipped
/// content: one frame of play (input, logic, one physics step, tweens, routines) against the
/// physics step of the same world alone, and ten seconds of game time played at full speed. Each
/// runs twice: with the pair table the game sizes for its worlds, and with Jitter's own (16,384
/// slots), so ten game seconds can be held against the 500 physics steps they contain in a world
/// as the library makes it.
/// </summary>
[MemoryDiagnoser]
public class PlayBenchmarks
{
    private Runtime _runtime = null!;
    private PlaySession _session = null!;

    /// <summary>True: the game's own pair table; false: the physics library's table, as it comes.</summary>
    [Params(true, false)]
    public bool SizedPairTable { get; set; } = true;

    [GlobalSetup]
    public void Setup()
    {
        LaceStep.Engine.Physics.PairTable.Enabled = SizedPairTable;
        GameStatics.ResetAll();
        _runtime = new Runtime(new RuntimeOptions { Log = new GameLog { EchoToStandardError = false } });
        GameTemplates.RegisterAll(_runtime.Templates);
        var shipped = _runtime.Resources.Load<ChunkStorage>(ChunkStorage.ResourcePath)!;
        ChunkStorage.Override(ChunkStorage.Create(shipped._easyChunks, shipped._mediumChunks, shipped._hardChunks,
            [new ComplexityChance(8, 40, 40, 20)]));
        GameBoot.Start(_runtime);
        _session = PlaySession.Start(_runtime, PointerDriver.AutoPlayer);

        // Warm up: a few levels, so every template, pool queue and physics pair has been made once.
        for (int i = 0; i < 20000; i++)
        {
            PlayFrame(1f / 60f);
        }
    }

    /// <summary>One frame of exactly one physics step, with the built-in player's input.</summary>
    [Benchmark]
    public void FrameOfPlay() => PlayFrame(Runtime.FixedStep);

    /// <summary>
    /// A frame of play in which no physics step falls: input, the hub's frame events, tweens,
    /// routines and the UI. With the ground checks and the visibility step of the physics-step
    /// events, this is what play adds to the physics.
    /// </summary>
    [Benchmark]
    public void FrameOfPlayWithoutPhysicsStep() => PlayFrame(0f);

    /// <summary>The physics step of the same world, alone (its bodies come to rest without the game driving them).</summary>
    [Benchmark(Baseline = true)]
    public void PhysicsStepAlone() => _runtime.ActiveScene.Physics.Step(Runtime.FixedStep);

    /// <summary>Ten seconds of game time at 60 frames a second; game seconds per wall second = 10 / mean.</summary>
    [Benchmark(OperationsPerInvoke = 1)]
    public void TenGameSecondsOfAutoplay()
    {
        for (int i = 0; i < 600; i++)
        {
            PlayFrame(1f / 60f);
        }
    }

    /// <summary>The 500 physics steps (of 1/50 s) that ten game seconds contain, of the same world alone.</summary>
    [Benchmark]
    public void FiveHundredPhysicsSteps()
    {
        var physics = _runtime.ActiveScene.Physics;
        for (int i = 0; i < 500; i++)
        {
            physics.Step(Runtime.FixedStep);
        }
    }

    private void PlayFrame(float frameTime) => _session.RunFrame(frameTime, PointerSample.Idle);
}
