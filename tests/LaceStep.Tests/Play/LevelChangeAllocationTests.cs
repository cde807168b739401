using LaceStep.Engine.Input;
using LaceStep.Game;
using LaceStep.Play;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Play;

public class LevelChangeAllocationTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Play_across_level_changes_allocates_nothing_once_the_pools_hold_what_the_levels_need()
    {
        var host = TestGame.Boot(seed: 1);
        using var session = PlaySession.Start(host.Runtime, PointerDriver.AutoPlayer, fixedFrameTime: Frame);

        // Every row of the difficulty table twice: each template, pool queue, physics pair, kept
        // routine and text a level change needs has been made by then.
        Run(session, 60_000);

        // Each run holds level changes, with their wins, finish pages, new levels and boosts; the
        // least of the runs is taken, so a one-off of the runtime is not counted, and every run
        // must have changed the level for the least to say anything.
        int fewestChanges = int.MaxValue;
        long allocated = Allocations.Of(() =>
        {
            int level = PlayerData.CurrentLevel;
            Run(session, 6_000);
            fewestChanges = Math.Min(fewestChanges, PlayerData.CurrentLevel - level);
        });

        Assert.True(fewestChanges >= 1, "a run went by without a level change");
        Assert.Equal(0, allocated);
    }

    private static void Run(PlaySession session, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            session.RunFrame(Frame, FrameInput.Idle);
        }
    }
}
