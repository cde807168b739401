/*
 * Checks that the work done when a level is won, lost or started comes to run without allocating,
 * and that a second win in a row still looks right. The theory takes a name from Parts, turns it
 * into a delegate through a switch and hands that to Allocations.Of, which must report 0. The
 * helpers work in two stages: the outer call finds what the work needs, and the delegate it
 * returns holds the work to be measured. The other test plays two whole wins and checks page,
 * sneaker and camera after each.
 */
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Rendering;
using LaceStep.Engine.UI;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Presentation;
using LaceStep.Publisher;
using LaceStep.Tests.Support;
using LaceStep.UI;

namespace LaceStep.Tests.Play;

/// <summary>
/// The parts of a win, a loss and a level's start that run once a level: after the first level
/// they replay what they kept instead of making it again.
/// </summary>
public class WinAllocationTests
{
    /// <summary>
    /// Each string must match a switch arm in the theory letter for letter; one without an arm ends
    /// in the ArgumentOutOfRangeException, so it fails instead of measuring nothing.
    /// </summary>
    public static TheoryData<string> Parts => new()
    {
        "the sneakers' celebration",
        "the camera's finish flight",
        "the level-complete page and its button",
        "the level-failed page",
        "the analytics lines",
        "the level number and the page's title",
        "the colour theme",
        "a restart's log line",
        "the death trigger fitted to a level's length",
        "a press on a button",
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_part_of_the_level_change_allocates_nothing_once_it_has_run(string part)
    {
        var w = GameWorld.Start().Begin(2);
        GameController.GameFinished();
        w.Host.Frames(20);
        // The delegate is built here, ahead of Allocations.Of, which keeps its closure and the
        // component lookups out of the count.
        Action work = part switch
        {
            "the sneakers' celebration" => Celebrate(w),
            "the camera's finish flight" => Fly(w),
            "the level-complete page and its button" => OpenFinishPage(w),
            "the level-failed page" => OpenLosePage(w),
            "the analytics lines" => Track,
            "the level number and the page's title" => NextNumbers(),
            "the colour theme" => ColorChanger.ChangeRandomColor,
            "a restart's log line" => () => LaceStep.Engine.Diagnostics.Log.Info(GameController.RestartMessage(PlayerData.CurrentLevel)),
            "the death trigger fitted to a level's length" => Resize(w),
            "a press on a button" => Press(w),
            _ => throw new ArgumentOutOfRangeException(nameof(part), part, "no such part"),
        };

        Assert.Equal(0, Allocations.Of(work));
    }

    [Fact]
    public void A_second_win_flies_hops_and_titles_for_the_new_level()
    {
        var w = GameWorld.Start().Begin(2);
        var camera = Camera.Main!.Transform;
        for (int level = 1; level <= 2; level++)
        {
            FinishTests.WalkToTheFinish(w);
            var page = PageManager.Get<FinishPage>()!;
            Assert.Equal($"LEVEL {level} COMPLETE", page.Title);
            Assert.All(page._titleTexts, t => Assert.Equal(page.Title, t.Value));

            var model = GameWorld.Left.SneakerAnimator!.AnimationTransform;
            // The resting place is read before the 200 frames run, because the rise is measured
            // from it and the model must end exactly on it again.
            var rest = model.LocalPosition;
            float highest = 0f;
            for (int i = 0; i < 200; i++)
            {
                w.Host.Frame();
                highest = Math.Max(highest, model.LocalPosition.Y - rest.Y);
            }

            var pose = LevelGenerator.FinishPlatform!.FinishCameraTransform;
            Assert.True(Vector3.Distance(pose.Position, camera.Position) < 0.001f, $"level {level}: {camera.Position} vs {pose.Position}");
            // The height is sampled once a frame, so the very top of a hop can fall between two
            // samples; 80% of HopHeight is enough.
            Assert.True(highest > WinCelebration.HopHeight * 0.8f, $"level {level}: the sneaker only rose {highest}");
            Assert.Equal(rest, model.LocalPosition);
            Assert.Equal(page.StartColor, page._back!.Color);
            Assert.Equal(Vector3.One, page._nextLevelButton!.Transform.LocalScale);
            // The tap must be accepted and one frame run before the next pass, which walks the
            // following level to its finish.
            Assert.True(page.TapNextLevel());
            w.Host.Frame();
        }

        Assert.Equal(3, PlayerData.CurrentLevel);
        Assert.Equal("LEVEL 3", Find<LevelIndicator>()!._text!.Value);
    }

    private static Action Celebrate(GameWorld w)
    {
        var celebration = Find<WinCelebration>()!;
        return () =>
        {
            // Two celebrations cover both endings: the first is left 90 frames to finish by
            // itself, the second is cut off by GameStarted after 20.
            celebration.GameFinished();
            w.Host.Frames(90);
            Assert.False(celebration.IsPlaying);
            celebration.GameFinished();
            w.Host.Frames(20);
            celebration.GameStarted();
        };
    }

    private static Action Fly(GameWorld w)
    {
        var mover = Camera.Main!.GameObject.GetComponent<CameraMover>()!;
        return () =>
        {
            mover.GameFinished();
            w.Host.Frames(30);
            mover.ForceMove();
        };
    }

    private static Action OpenFinishPage(GameWorld w) => () =>
    {
        PageManager.Open<FinishPage>();
        w.Host.Frames(8);
        // The colour change comes 8 frames after opening, and the 70 frames that follow let both
        // play on within the measured work.
        FinishPage.DoColorChange();
        w.Host.Frames(70);
    };

    private static Action OpenLosePage(GameWorld w) => () =>
    {
        PageManager.Open<LosePage>();
        w.Host.Frames(70);
    };

    private static void Track()
    {
        Mornel.trackLevelStarted(PlayerData.CurrentLevel);
        Mornel.trackLevelCompleted(PlayerData.CurrentLevel, 0);
        Mornel.trackLevelFailed(PlayerData.CurrentLevel, 0);
    }

    private static Action NextNumbers()
    {
        var indicator = Find<LevelIndicator>()!;
        var page = PageManager.Get<FinishPage>()!;
        int level = 10;
        return () =>
        {
            // The counter lives outside the delegate, so each run has a number not used before: 11
            // on the first, 12 on the second. A text kept from the run before would not fit.
            level++;
            indicator.CurrentLevelChanged(level);
            PlayerData.CurrentLevel = level;
            page.Open();
        };
    }

    private static Action Resize(GameWorld w)
    {
        var dead = LevelGenerator.DeadCollider!;
        return () =>
        {
            // Five lengths give five different widths in a run, each with a frame of its own, so a
            // size that merely stays the same cannot pass for a cheap resize.
            for (int length = 2; length <= 6; length++)
            {
                dead.SetBoxColliderSize(new Vector3((LevelGenerator.ChunkLength * length) + 10, 1f, 40f));
                w.Host.Frame();
            }
        };
    }

    private static Action Press(GameWorld w)
    {
        var button = Find<ButtonScript>()!;
        // One event object serves the press, the release and the click of each run, so the test
        // adds no allocation of its own.
        var data = new PointerEventData(Vector2.Zero, Vector2.Zero, 0);
        return () =>
        {
            button.OnPointerDown(data);
            w.Host.Frames(5);
            button.OnPointerUp(data);
            button.OnPointerClick(data);
            w.Host.Frames(20);
        };
    }

    private static T? Find<T>() where T : Component
    {
        T? found = null;
        // Only active objects are visited. The first match is kept, since ??= skips the lookup
        // once found is set; with no match the result is null.
        Runtime.Current!.ActiveScene.VisitActive(go => found ??= go.GetComponent<T>());
        return found;
    }
}
