using LaceStep.Level;
using LaceStep.Sneakers;

namespace LaceStep.Tests.Play;

public class AllocationTests
{
    /// <summary>One long platform: after the first steps both sneakers walk on it and meet nothing new.</summary>
    private static ChunkLayout Long() => new()
    {
        Name = "L0",
        Platforms = [new PlatformLayout { From = 0.5f, Length = 17f, Top = 0, Eat = Eat.None }],
    };

    [Fact]
    public void A_scripted_walk_allocates_nothing_per_frame_steps_included()
    {
        var w = GameWorld.Start(layouts: [Long()]).Begin();

        // The first steps make what is made once: each state's sequence, the sneakers' timing
        // routines, and the physics pairs of the sneakers with the long platform.
        w.Step(20, 40);
        w.Step(20, 40);
        w.Step(10, 40);
        w.Step(10, 40);

        int changes = 0;
        GameWorld.Left.SneakerAnimator!.SneakerStateChanged.Add(_ => changes++);
        GameWorld.Right.SneakerAnimator!.SneakerStateChanged.Add(_ => changes++);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 8; step++)
        {
            w.Host.Tap(8);
            w.Host.Frames(52);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(GameWorld.Left.Position.X > 8f, w.Describe());
        Assert.Equal(8 * 3, changes); // a jump, a descent and a landing per step
        Assert.Equal(SneakerState.Stopped, GameWorld.Left.SneakerAnimator.SneakerState);
        Assert.Equal(0, allocated);
    }
}
