using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Sneakers;
using LaceStep.Tests.Support;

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
        int steps = 0;
        void Step()
        {
            w.Host.Tap(8);
            w.Host.Frames(52);
            steps++;
        }

        long allocated = Allocations.Of(() =>
        {
            Step();
            Step();
        });
        while (steps < 8)
        {
            Step();
        }

        Assert.True(GameWorld.Left.Position.X > 8f, w.Describe());
        Assert.Equal(steps * 3, changes); // a jump, a descent and a landing per step
        Assert.Equal(SneakerState.Stopped, GameWorld.Left.SneakerAnimator.SneakerState);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Boost_mode_switched_on_and_off_again_allocates_nothing_once_each_part_has_played()
    {
        var w = GameWorld.Start(layouts: [Long()]).Begin();
        w.Step(20, 40);
        int boosts = 0;
        int shaken = 0;
        void Boost()
        {
            // On: the banner pops and beats, the bar turns red and drains on the boost's countdown,
            // the sneakers cycle their colours, the front one shakes (its boxes rebuilt in every
            // step of the shake) and the rear one slides beside it. Then off, with the closing
            // switch-over.
            BoosterController.CountApple = BoosterController.CountAppleToBoost;
            w.Host.Frames(3);
            if (GameWorld.Front.Transform.LocalScale != System.Numerics.Vector3.One)
            {
                shaken++;
            }

            w.Host.Frames(37);
            if (SneakersParent.IsBoost && GameWorld.Left.IsRainbowOn)
            {
                boosts++;
            }

            BoosterController.GameOver();
            w.Host.Frames(40);
        }

        long allocated = Allocations.Of(Boost);
        Assert.True(boosts >= 2 && shaken >= 2, $"{boosts} boosts, {shaken} shakes");
        Assert.False(SneakersParent.IsBoost);
        Assert.Equal(0, allocated);
    }
}
