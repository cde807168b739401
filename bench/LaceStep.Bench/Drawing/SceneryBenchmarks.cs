using System.Numerics;
using BenchmarkDotNet.Attributes;
using LaceStep.Desktop;
using LaceStep.Presentation;
using LaceStep.Presentation.Models;

namespace LaceStep.Bench.Drawing;

/// <summary>
/// The processor's side of drawing the scenery in a frame: placing its pieces about the back
/// object, keeping those in view and posing them nearest first, as the camera follows the pair
/// along the track. The GL's side is measured in the window (LACESTEP_MEASURE_SCENERY).
/// </summary>
[MemoryDiagnoser]
public class SceneryBenchmarks
{
    private SceneryInstances _instances = null!;
    private ViewVolume _view;
    private float _anchor;

    [GlobalSetup]
    public void Setup()
    {
        var island = GameModels.BuildSceneryIsland().Positions.Max(p => p.Length());
        var cloud = GameModels.BuildSceneryCloud().Positions.Max(p => p.Length());
        _instances = new SceneryInstances(layer => layer == SceneryLayer.Clouds ? cloud : island);

        // The game's framing: 9 up and 4.5 in front of the track, pitched 30 degrees down and
        // turned 55 degrees to look along it, 65 degrees high in a 9:16 window.
        float pitch = 30f * MathF.PI / 180f, turn = 55f * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(turn) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(turn) * MathF.Cos(pitch));
        _view = new ViewVolume(Mirror.Point(new Vector3(-4f, 9f, -4.5f)), Mirror.Point(forward), Vector3.UnitY, 65f, 9f / 16f, 0.3f);
    }

    [Benchmark]
    public int BuildInstanceLists()
    {
        // The pair walks on about 6 units a second; a frame is a sixtieth of one.
        _anchor += 0.1f;
        _instances.Build(_anchor, _anchor / 6f, _view);
        return _instances.Total;
    }
}
