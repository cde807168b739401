using BenchmarkDotNet.Attributes;
using LaceStep.App;
using LaceStep.Content;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Input;
using LaceStep.Game;
using LaceStep.Play;

namespace LaceStep.Bench.Play;

/// <summary>
/// Play across level changes: the built-in player walks the shipped levels (the shipped difficulty
/// table, so levels of the default lengths) frame after frame, winning, pressing on to the next
/// level and so building it, as many times as the frames hold. The allocation column is per frame.
/// </summary>
[MemoryDiagnoser]
public class LevelChangeBenchmarks
{
    /// <summary>About four levels: the shipped levels take 1,000 to 2,000 frames each.</summary>
    private const int Frames = 6000;

    private Runtime _runtime = null!;
    private PlaySession _session = null!;
    private int _levelAtStart;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        _runtime = new Runtime(new RuntimeOptions { Log = new GameLog { EchoToStandardError = false } });
        GameTemplates.RegisterAll(_runtime.Templates);
        GameBoot.Start(_runtime);
        _session = PlaySession.Start(_runtime, PointerDriver.AutoPlayer);

        // Warm up over every row of the table twice, so every template, pool queue and physics
        // pair a level change needs has been made once.
        for (int i = 0; i < 60000; i++)
        {
            PlayFrame();
        }

        _levelAtStart = PlayerData.CurrentLevel;
    }

    /// <summary>Frames of play with the level changes that fall in them; per frame.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void FramesAcrossLevelChanges()
    {
        for (int i = 0; i < Frames; i++)
        {
            PlayFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() =>
        Console.WriteLine($"// levels played during the run: {PlayerData.CurrentLevel - _levelAtStart} (level {PlayerData.CurrentLevel} reached)");

    private void PlayFrame() => _session.RunFrame(1f / 60f, PointerSample.Idle);
}
