/*
 * Boots the whole game headlessly and checks three properties of the running main scene: its
 * subsystems are up without warnings, steady frames allocate nothing, and the random seed alone
 * decides the first level. TestGame.Boot returns the host, and the tests then advance it by a
 * fixed number of frames before looking at the static game state or the active scene.
 */
using LaceStep.Core;
using LaceStep.Game;
using LaceStep.Publisher;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Game;

public class BootTests
{
    [Fact]
    public void Main_scene_starts_the_subsystems_and_runs_frames()
    {
        var host = TestGame.Boot();
        Assert.NotNull(ApplicationObserver.Instance);
        Assert.True(GlobalTimer.IsTimerStarted);
        Assert.True(Mornel.IsBannerShown);
        Assert.Equal(1, PlayerData.CurrentLevel);
        Assert.Equal(60, host.Runtime.TargetFrameRate);
        host.Frames(10);
        // Anything logged above Info during the start or the ten frames fails the test.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LaceStep.Engine.Diagnostics.LogLevel.Info);
    }
}

public class SteadyFrameTests
{
    [Fact]
    public void The_running_main_scene_allocates_nothing_per_frame()
    {
        var host = TestGame.Boot();
        // Warm-up frames let one-time allocations, such as first calls and growing buffers, happen
        // before the measurement.
        host.Frames(300);
        Assert.Equal(0, Allocations.Of(() => host.Frames(200)));
    }
}

public class ReplayTests
{
    // Everything a player sees of a level, as text: the platforms' places and sizes, the food and the
    // theme. Two boots with one seed must give the same; a leftover static would show up here.
    private static string Snapshot(ulong seed)
    {
        var host = TestGame.Boot(seed: seed);
        host.Frames(30);
        var lines = new List<string>();
        host.Runtime.ActiveScene.Visit(go =>
        {
            if (go.ActiveInHierarchy && go.GetComponent<LaceStep.Engine.Rendering.MeshRenderer>() is { } r)
            {
                var t = go.Transform;
                // Lines are added in visiting order, so two boots must also build their objects in
                // the same order to compare equal.
                lines.Add($"{go.Name} {t.Position} {t.LossyScale} {r.SharedMaterial?.Color}");
            }
        });
        lines.Add(host.Runtime.ActiveScene.RenderSettings.FogColor.ToString());
        return string.Join('\n', lines);
    }

    [Fact]
    public void The_same_seed_gives_the_same_first_level_and_another_seed_another()
    {
        string first = Snapshot(7);
        Assert.Equal(first, Snapshot(7));
        // Guards against a seed that is ignored, which the equality check alone would let through.
        Assert.NotEqual(first, Snapshot(8));
    }
}
