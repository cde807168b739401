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
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LaceStep.Engine.Diagnostics.LogLevel.Info);
    }
}

public class SteadyFrameTests
{
    [Fact]
    public void The_running_main_scene_allocates_nothing_per_frame()
    {
        var host = TestGame.Boot();
        host.Frames(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
