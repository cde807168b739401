/*
 * Plays short scripted scenes in a started GameWorld and checks that work left pending by an
 * earlier level, pool loan or page opening does not act on what follows it. Most scenes bring on
 * such a state (a slide, a descent, a squash, an open advertisement), restart or lend again
 * underneath it, then run frames until a leftover would show. The controllers, pages and current
 * pair are reached through static members, so GameWorld.Start has to come first. The advertisement
 * tests start through WithAdvertisements, which keeps the close callbacks so that the test decides
 * when and in what order they run.
 */
using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Storage;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Publisher;
using LaceStep.Sneakers;
using LaceStep.UI;

namespace LaceStep.Tests.Play;

/// <summary>Faults of the described behaviour that the game puts right, one test each.</summary>
public class MendTests
{
    /// <summary>
    /// Feeds the booster directly, with no food or physics involved. Callers rely on ten apples
    /// turning the boost on: straight afterwards they expect the pair to slide or the rainbow to
    /// run.
    /// </summary>
    private static void TenApples()
    {
        for (int i = 0; i < 10; i++)
        {
            BoosterController.AddApple();
        }
    }

    [Fact]
    public void A_quick_restart_during_a_boost_switch_over_leaves_the_new_pair_where_it_was_put()
    {
        var w = GameWorld.Start().Begin();
        w.Step(holdFrames: 30);
        var rear = GameWorld.Rear;
        // The step took the left sneaker ahead, so the right one is rear and the boost has a pair
        // to switch over.
        Assert.Same(GameWorld.Right, rear);

        // Boost on while both stand: the switch-over starts at once, its slide takes 0.1 s.
        TenApples();
        Assert.True(GameWorld.Pair.IsSliding);
        GameController.RestartLevel();

        // Twenty frames at 60 a second are about 0.33 s, well past the 0.1 s slide, so a slide
        // that outlived the restart would have shifted or rescaled the new pair by now.
        w.Host.Frames(20);
        var start = LevelGenerator.StartPlatform!.StartPosition;
        Assert.True(Vector3.Distance(start + SneakersParent.RightLocalPosition, GameWorld.Right.Position) < 0.02f, w.Describe());
        Assert.True(Vector3.Distance(start + SneakersParent.LeftLocalPosition, GameWorld.Left.Position) < 0.02f, w.Describe());
        Assert.Equal(new Vector3(1f, 1f, -1f), GameWorld.Left.Transform.LocalScale);
        Assert.Equal(Vector3.One, GameWorld.Right.Transform.LocalScale);

        // The flag took the value the slide would have given it.
        Assert.True(SneakersParent.IsBoost);
    }

    [Fact]
    public void A_sneaker_returned_in_the_middle_of_a_sequence_is_not_moved_by_it_once_lent_again()
    {
        var w = GameWorld.Start().Begin();
        var jumper = GameWorld.Left;
        w.Host.Press();
        w.Host.Frames(20);
        w.Host.Release().Frame();
        // These two checks secure the premise: the descent is running and the model is deformed,
        // so the clean pose found after the restart must come from the return to the pool.
        Assert.Equal(SneakerState.ForceDown, jumper.SneakerAnimator!.SneakerState);
        Assert.NotEqual(Vector3.One, jumper.SneakerAnimator.AnimationTransform.LocalScale);

        GameController.RestartLevel();
        // The pool lends the very same object again, which is why a sequence still holding it
        // could reach into the new level.
        Assert.Same(jumper, GameWorld.Left);
        Assert.Equal(Vector3.One, jumper.SneakerAnimator.AnimationTransform.LocalScale);
        Assert.Equal(Quaternion.Identity, jumper.SneakerAnimator.AnimationTransform.LocalRotation);
        Assert.False(jumper.SneakerAnimator.IsAnimating);
        // Half a second of frames gives an old descent time to act. The limit of -1 leaves room
        // for slight settling on the platform but not for a descent.
        for (int i = 0; i < 30; i++)
        {
            w.Host.Frame();
            Assert.True(jumper.Rigidbody.Velocity.Y > -1f, $"frame {i}: the old descent reached the new sneaker: {jumper.Rigidbody.Velocity}");
        }

        // It left the level armed and in the air: its first step on the start platform counts as a landing.
        Assert.Equal(SneakerState.Stopped, jumper.SneakerAnimator.SneakerState);
    }

    [Fact]
    public void The_lace_is_left_alone_once_a_sneaker_of_the_pair_is_gone()
    {
        var w = GameWorld.Start().Begin();
        var pair = GameWorld.Pair;
        var laceStart = pair._startLine!;
        LaceStep.Engine.Core.GameObject.Destroy(GameWorld.Right.GameObject);
        w.Host.Frame();
        var at = laceStart.Position;
        // Moves the remaining sneaker so that a lace still following it would move too; with both
        // at rest an unchanged position would prove nothing.
        GameWorld.Left.Rigidbody.Position = GameWorld.Left.Position + new Vector3(0.5f, 0f, 0f);
        w.Host.Frames(5);
        Assert.Equal(at, laceStart.Position);
        // An update that stumbled over the missing sneaker could leave the lace unmoved as well,
        // so the log is checked for errors too.
        Assert.DoesNotContain(w.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The strings pick the branch inside the test: "restart" loses and replays the level, any
    /// other value wins it and goes on.
    /// </summary>
    public static TheoryData<string> LevelStarts => new() { "restart", "next level" };

    [Theory]
    [MemberData(nameof(LevelStarts))]
    public void A_level_that_ends_while_the_pointer_is_held_sends_no_sneaker_of_the_next_pair_down(string how)
    {
        var w = GameWorld.Start().Begin();
        w.Host.Press();
        w.Host.Frames(5);
        Assert.NotNull(MovementController.OldSneakerToStep);
        if (how == "restart")
        {
            GameController.Dead();
            GameController.RestartLevel();
        }
        else
        {
            GameController.GameFinished();
            GameController.NextLevelButtonClick();
        }

        Assert.Null(MovementController.OldSneakerToStep);
        var states = new List<SneakerState>();
        // The listeners go on after the new pair is handed out and before the release, so the list
        // holds only what that release causes.
        GameWorld.Left.SneakerAnimator!.SneakerStateChanged.Add(states.Add);
        GameWorld.Right.SneakerAnimator!.SneakerStateChanged.Add(states.Add);
        w.Host.Release();
        w.Host.Frames(20);
        Assert.DoesNotContain(SneakerState.ForceDown, states);
    }

    [Fact]
    public void A_colour_transition_time_of_zero_gives_whole_colours_and_never_an_undefined_one()
    {
        var w = GameWorld.Start().Begin();
        var sneaker = GameWorld.Left;
        // A zero duration makes a progress computed as elapsed time over duration infinite, or
        // undefined when the elapsed time is zero too.
        sneaker._timeColor = 0f;
        TenApples();
        Assert.True(sneaker.IsRainbowOn);
        var seen = new HashSet<LaceStep.Engine.Mathematics.Color>();
        for (int i = 0; i < 12; i++)
        {
            // Frames 0, 3, 6 and 9 pass no time at all, which brings on the zero over zero case;
            // the others last a sixtieth of a second.
            w.Host.Frame(i % 3 == 0 ? 0f : 1f / 60f);
            var c = sneaker.CurrentColor;
            Assert.True(float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A), $"frame {i}: {c}");
            // Contains compares whole colours, so a blend between two boost colours fails here
            // although its parts are finite.
            Assert.True(sneaker._boostColor.Contains(c), $"frame {i}: {c} is none of the boost colours");
            seen.Add(c);
        }

        // Guards against a sneaker that meets the checks above by staying on one colour.
        Assert.True(seen.Count > 1);
    }

    [Fact]
    public void The_end_of_a_squash_gives_back_only_food_that_still_waits_for_it()
    {
        var w = GameWorld.Start(layouts: [GameWorld.Walk("W0", first: Eat.Apple)]).Begin();
        var platform = GameWorld.Platforms[0];
        var apple = (Apple)platform.Food!;
        CollisionController.AppleTriggerEnter(apple.GetComponent<LaceStep.Engine.Physics.BoxCollider>()!);
        Assert.True(apple.WaitDestroy);

        // Something else gives it back early, and the platform takes it again.
        PoolObjects.Release(apple, true);
        // The platform gets the same apple back while the end of its first squash is still to
        // come, so that end now finds an object in use again.
        platform.RestartEat();
        Assert.Same(apple, platform.Food);
        Assert.False(apple.InPool);

        w.Host.Seconds(1);
        Assert.False(apple.InPool);
        Assert.Same(platform, apple.Owner);
    }

    /// <summary>
    /// Starts a world at the given saved level and replaces the interstitial with one that records
    /// its place and close callback but never calls it. The level is stored before the start so
    /// that the game reads it there, and the override goes in after Begin.
    /// </summary>
    private static GameWorld WithAdvertisements(int level, List<Action?> callbacks, out List<string> places)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(PlayerData.KeyLevelIndex, level);
        // A lambda cannot capture an out parameter, so the list is held in a local that the
        // caller's variable shares.
        var shown = new List<string>();
        places = shown;
        var w = GameWorld.Start(store: store).Begin(2);
        Mornel.InterstitialOverride = (place, close) =>
        {
            shown.Add(place);
            callbacks.Add(close);
            return true;
        };
        return w;
    }

    [Fact]
    public void The_next_level_runs_once_per_opening_of_its_page_however_often_it_is_tapped_and_called_back()
    {
        var callbacks = new List<Action?>();
        var w = WithAdvertisements(2, callbacks, out var places);
        GameController.GameFinished();
        var page = PageManager.Get<FinishPage>()!;
        w.Host.Frames(10);
        // Starting the world may already have tracked such events, so the count is later compared
        // with this one.
        int starts = Mornel.TrackedEvents.Count(e => e.Contains("level_started"));

        // Nothing happens until the advertisement closes; a second tap asks again, the page is not locked.
        Assert.True(page.TapNextLevel());
        Assert.True(page.TapNextLevel());
        Assert.Equal([FinishPage.InterstitialPlace, FinishPage.InterstitialPlace], places);
        Assert.Equal(2, PlayerData.CurrentLevel);

        // The first callback takes the level from 2 to 3; the second belongs to the same opening
        // and must not make it 4.
        callbacks[0]!();
        callbacks[1]!();
        Assert.Equal(3, PlayerData.CurrentLevel);
        Assert.Equal(starts + 1, Mornel.TrackedEvents.Count(e => e.Contains("level_started")));
        Assert.True(GameWorld.IsOpen<GamePage>());

        // A late callback of that opening still does nothing once the page has opened again.
        GameController.GameFinished();
        w.Host.Frames(10);
        callbacks[0]!();
        Assert.Equal(3, PlayerData.CurrentLevel);
        Assert.True(GameWorld.IsOpen<FinishPage>());
    }

    [Fact]
    public void The_restart_runs_once_per_opening_of_its_page()
    {
        var callbacks = new List<Action?>();
        var w = WithAdvertisements(1, callbacks, out var places);
        GameController.Dead();
        var page = PageManager.Get<LosePage>()!;
        int started = 0;
        GameController.GameStarted.Add(() => started++);
        Assert.True(page.TapRestart());
        Assert.True(page.TapRestart());
        Assert.Equal(0, started);
        // The callbacks run in reverse order: whichever closes first restarts the level, and the
        // other does nothing.
        callbacks[1]!();
        callbacks[0]!();
        Assert.Equal(1, started);
        Assert.Equal([LosePage.InterstitialPlace, LosePage.InterstitialPlace], places);
        _ = w;
    }

    [Fact]
    public void On_level_one_the_next_level_button_shows_no_advertisement()
    {
        var callbacks = new List<Action?>();
        var w = WithAdvertisements(1, callbacks, out var places);
        GameController.GameFinished();
        w.Host.Frames(10);
        Assert.True(PageManager.Get<FinishPage>()!.TapNextLevel());
        Assert.Empty(places);
        // No callback was run, so the level moved from 1 to 2 within the tap itself.
        Assert.Equal(2, PlayerData.CurrentLevel);
    }
}
