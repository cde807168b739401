using LaceStep.App;
using LaceStep.Engine.Input;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Play;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Play;

public class LevelChangeAllocationTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Shipped chunks, one of each kind, and a short table whose rows leave nothing to chance in how
    /// many chunks of a kind a level holds: after two rounds of the table every chunk copy, pool
    /// queue and physics contact list the levels need exists, which the shipped table, drawing its
    /// kinds at random among many chunks, reaches only after hundreds of levels (the benchmark of
    /// play across level changes measures that one).
    /// </summary>
    [Fact]
    public void Play_across_level_changes_allocates_nothing_once_the_pools_hold_what_the_levels_need()
    {
        var host = TestGame.Unbooted(seed: 1);
        host.Runtime.MakeCurrent();
        LaceStep.Content.GameTemplates.RegisterAll(host.Runtime.Templates);
        ChunkStorage.Override(ChunkStorage.Create(["Easy.Meadow"], ["Medium.Terrace"], ["Hard.Stones"],
        [
            new ComplexityChance(3, 100, 0, 0),
            new ComplexityChance(4, 0, 100, 0),
            new ComplexityChance(3, 0, 0, 100),
        ]));
        GameBoot.Start(host.Runtime);
        using var session = PlaySession.Start(host.Runtime, PointerDriver.AutoPlayer, fixedFrameTime: Frame);
        int lost = 0;
        session.Ended += a => lost += a.Won ? 0 : 1;

        Run(session, 20_000);
        int warmedAt = PlayerData.CurrentLevel;
        Assert.True(warmedAt > 7, $"the warm-up played only to level {warmedAt}");

        // Each run holds level changes, with their wins, finish pages, new levels and boosts; the
        // least of the runs is taken, so a one-off of the runtime is not counted, and every run
        // must have changed the level for the least to say anything.
        int fewestChanges = int.MaxValue;
        long allocated = Allocations.Of(() =>
        {
            int level = PlayerData.CurrentLevel;
            Run(session, 5_000);
            fewestChanges = Math.Min(fewestChanges, PlayerData.CurrentLevel - level);
        });

        Assert.True(fewestChanges >= 2, $"a run changed the level only {fewestChanges} times");
        Assert.Equal(0, lost);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_loss_its_page_and_a_restart_allocate_nothing_once_they_have_happened_once()
    {
        var host = TestGame.Boot(seed: 1);
        using var session = PlaySession.Start(host.Runtime, PointerDriver.AutoPlayer, fixedFrameTime: Frame);
        Run(session, 3_000);

        // As the death trigger does: the level is lost, its page shows, and it is played again.
        long allocated = Allocations.Of(() =>
        {
            GameController.Dead();
            Run(session, 120);
            GameController.RestartLevel();
            Run(session, 300);
        });

        Assert.True(GameController.IsGameStarted);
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
