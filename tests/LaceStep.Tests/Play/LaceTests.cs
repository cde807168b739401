using System.Numerics;
using LaceStep.Game;
using LaceStep.Presentation.Models;
using LaceStep.Sneakers;

namespace LaceStep.Tests.Play;

/// <summary>The pair as it is drawn: a red left sneaker, a blue right one, and a lace that goes into both.</summary>
public class LaceTests
{
    private static void TenApples()
    {
        for (int i = 0; i < 10; i++)
        {
            BoosterController.AddApple();
        }
    }

    /// <summary>Where a sneaker's lace point is drawn: the model's point through the model's own transform.</summary>
    private static Vector3 LacePoint(Sneaker sneaker) =>
        Vector3.Transform(GameModels.SneakerLacePoint, sneaker.SneakerAnimator!.AnimationTransform.LocalToWorld);

    [Fact]
    public void In_every_drawn_frame_of_steps_and_a_boost_the_lace_ends_in_the_lace_points_of_the_sneakers()
    {
        var w = GameWorld.Start(slots: 6).Begin();
        var line = GameWorld.Pair.GetComponent<LaceStep.Engine.Rendering.LineRenderer>()!;
        float worst = 0f;
        string worstAt = "";
        int frames = 0;
        bool squashed = false, boosted = false, slid = false;

        // Checked where the window draws: after the physics, the updates and the tweens of the frame.
        w.Runtime.Draw = () =>
        {
            var pair = GameController.SneakersParent;
            if (pair is null || pair.InPool)
            {
                return;
            }

            frames++;
            squashed |= pair.LeftSneaker!.SneakerAnimator!.AnimationTransform.LocalScale != Vector3.One;
            boosted |= SneakersParent.IsBoost;
            slid |= pair.IsSliding;
            foreach (var (end, sneaker) in new[] { (line.Points[0], pair.LeftSneaker!), (line.Points[^1], pair.RightSneaker!) })
            {
                float off = Vector3.Distance(end, LacePoint(sneaker));
                if (off > worst)
                {
                    worst = off;
                    worstAt = $"frame {w.Runtime.FrameCount}, {(sneaker == pair.LeftSneaker ? "left" : "right")} {sneaker.SneakerAnimator!.SneakerState}, end {end}, lace point {LacePoint(sneaker)}";
                }
            }
        };

        // The built-in player walks a while, meets a boost, and walks on to the finish.
        FinishTests.WalkToTheFinish(w, 150);
        TenApples();
        FinishTests.WalkToTheFinish(w);
        Assert.True(GameWorld.IsOpen<LaceStep.UI.FinishPage>(), w.Describe());
        w.Host.Frames(60);

        Assert.True(squashed && boosted && slid, $"squash {squashed}, boost {boosted}, switch-over {slid}");
        Assert.True(frames > 900, $"{frames} frames drawn");
        Assert.True(worst <= 0.05f, $"a lace end {worst:F3} from its lace point at {worstAt}");
    }

    [Fact]
    public void Each_sneaker_shows_its_own_colour_in_every_pair_and_gets_it_back_after_a_boost()
    {
        var red = GameModels.SneakerRed;
        var blue = GameModels.SneakerBlue;
        var w = GameWorld.Start().Begin();
        AssertColours("the first pair");

        // A level lost in a boost keeps the cycle running until the pair goes back to the pool;
        // the next pair colours its two sneakers anew.
        TenApples();
        Assert.True(w.Host.RunUntil(() => GameWorld.Left.IsRainbowOn && GameWorld.Left.CurrentColor != red, 60), "no colour cycle");
        GameController.Dead();
        w.Host.Frames(5);
        GameController.RestartLevel();
        w.Host.Frames(30);
        AssertColours("a new pair after a boost cut short");

        TenApples();
        Assert.True(w.Host.RunUntil(() => GameWorld.Right.IsRainbowOn && GameWorld.Right.CurrentColor != blue, 60), "no colour cycle");
        Assert.True(w.Host.RunUntil(() => !BoosterController.IsBoostEnable, 60 * 12), "the boost never ended");
        AssertColours("the end of a boost");

        static void AssertColours(string when)
        {
            Assert.Equal((GameModels.SneakerRed, GameModels.SneakerBlue), (GameWorld.Left.CurrentColor, GameWorld.Right.CurrentColor));
            Assert.False(GameWorld.Left.IsRainbowOn, when);
        }
    }
}
