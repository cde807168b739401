/*
 * Takes one short step in a started world and writes the dead collider, the sneakers' progress and
 * the log to the test output; it asserts nothing, so it fails only when something throws.
 */
using LaceStep.Game;
using LaceStep.Level;
using Xunit.Abstractions;

namespace LaceStep.Tests.Play;

public class ScratchTests
{
    private readonly ITestOutputHelper _out;

    public ScratchTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Scratch_walk()
    {
        var w = GameWorld.Start().Begin();
        var dead = LevelGenerator.DeadCollider!;
        _out.WriteLine($"dead at {dead.Transform.Position} size {dead.BoxColliderSize} active {dead.GameObject.ActiveInHierarchy} tag {dead.GameObject.Tag} started {GameController.IsGameStarted}");
        foreach (int hold in new[] { 12 })
        {
            w.Step(hold, 0);
        }

        for (int i = 0; i < 100; i += 1)
        {
            w.Host.Frame();
            // Of the 100 frames every fifth is written, which gives 20 lines.
            if (i % 5 == 0) _out.WriteLine($"{i}: {w.Describe()} started {GameController.IsGameStarted}");
        }

        foreach (var l in w.Host.Log.Entries)
        {
            _out.WriteLine(l.ToString());
        }
    }
}
