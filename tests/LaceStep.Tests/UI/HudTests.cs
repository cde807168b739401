/*
 * Checks the booster bar, progress line, level text, title, hint, buttons and sound cues by
 * running a headless game world frame by frame and reading the live components. Most tests start a
 * GameWorld, drive it through its Host with frames, pointer input or asked actions, or call the
 * static game classes directly, and then look at the result. The private helpers find components,
 * laid-out elements and screen positions in that world, so they work only after it has started.
 */
using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.UI;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Presentation;
using LaceStep.Publisher;
using LaceStep.Tests.Play;
using LaceStep.Tests.Support;
using LaceStep.UI;

namespace LaceStep.Tests.UI;

public class HudTests
{
    /// <summary>
    /// The target is count / 10 held between 0.1 and 1: 0 apples give 0.1 rather than 0, 5 give
    /// 0.5, and 12 give 1 rather than 1.2.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f)]
    [InlineData(1, 0.1f)]
    [InlineData(5, 0.5f)]
    [InlineData(9, 0.9f)]
    [InlineData(12, 1f)]
    public void The_booster_bar_aims_at_a_tenth_per_apple_and_never_below_a_tenth(int count, float target)
    {
        Assert.Equal(target, ProgressBar.TargetFor(count), 5);
    }

    [Fact]
    public void The_bar_follows_apples_in_half_a_second_turns_red_for_a_boost_and_ends_it_green_at_a_tenth()
    {
        var w = GameWorld.Start().Begin();
        var bar = Ui<ProgressBar>()!;
        var fill = bar._image!;
        Assert.Equal(ProgressBar.MinFill, fill.FillAmount, 4);

        // Setting the count starts a tween instead of moving the bar at once: after 15 frames the
        // fill is still between the old value and 0.5, and by frame 31 it has arrived.
        BoosterController.CountApple = 5;
        w.Host.Frames(15);
        Assert.InRange(fill.FillAmount, 0.15f, 0.49f);
        w.Host.Frames(16);
        Assert.Equal(0.5f, fill.FillAmount, 3);
        Assert.Equal(UiSprites.BarGreen, fill.Sprite);

        // The tenth apple starts the boost inside the setter, so the red sprite and the drain
        // tween are checked before a frame has run.
        BoosterController.CountApple = 10;
        Assert.Equal(UiSprites.BarRed, fill.Sprite);
        Assert.NotNull(bar.DrainTween);
        w.Host.Seconds(5);
        Assert.InRange(fill.FillAmount, 0.15f, 0.35f);

        // Apples during the boost leave the bar to its drain.
        float before = fill.FillAmount;
        BoosterController.CountApple = 11;
        w.Host.Frame();
        Assert.True(fill.FillAmount < before);

        BoosterController.GameOver();
        w.Host.Frames(40);
        Assert.Equal(UiSprites.BarGreen, fill.Sprite);
        Assert.Equal(ProgressBar.MinFill, fill.FillAmount, 3);
    }

    /// <summary>
    /// The distance between the platforms is the divisor and 0.6 the lead: x = 4.7 gives (4.7 +
    /// 0.6) / 10 = 0.53, while -5 and 30 fall outside and are clamped to 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(-0.6f, 0f)]
    [InlineData(0f, 0.06f)]
    [InlineData(4.7f, 0.53f)]
    [InlineData(9.4f, 1f)]
    [InlineData(30f, 1f)]
    public void The_progress_measure_runs_from_x_zero_plus_a_lead_within_nought_and_one(float x, float expected)
    {
        // Platforms 10 apart: 0 at or below -0.6, 1 from 9.4 on.
        Assert.Equal(expected, LevelProgressUI.Measure(x, -2f, 8f), 4);
    }

    [Fact]
    public void Progress_is_published_only_while_play_runs_and_moves_the_marker_along_the_line()
    {
        var w = GameWorld.Start().Begin(1);
        var values = new List<float>();
        LevelProgressUI.ProgressChanged.Add(values.Add);
        var ui = Ui<LevelProgressUI>()!;
        var marker = ui._smile!;
        float startX = marker.LocalPosition.X;
        w.Step(30);
        w.Step(30);
        Assert.NotEmpty(values);
        // Listeners receive a percentage from 0 to 100, whereas Measure works from 0 to 1.
        Assert.All(values, v => Assert.InRange(v, 0f, 100f));
        Assert.True(marker.LocalPosition.X > startX, "the marker did not move");

        GameController.Dead();
        int count = values.Count;
        w.Host.Frames(20);
        Assert.Equal(count, values.Count);
    }

    [Fact]
    public void The_level_text_shows_the_stored_level_and_follows_its_changes()
    {
        var store = new LaceStep.Engine.Storage.MemoryKeyValueStore();
        store.SetInt(PlayerData.KeyLevelIndex, 4);
        GameWorld.Start(store: store).Begin(2);
        var text = Ui<LevelIndicator>()!._text!;
        Assert.Equal("LEVEL 4", text.Value);
        // No frame runs between the change and the check, so the text has to follow within the
        // assignment itself.
        PlayerData.CurrentLevel = 7;
        Assert.Equal("LEVEL 7", text.Value);
    }

    [Fact]
    public void A_swinging_title_faces_the_player_through_its_whole_swing()
    {
        var w = GameWorld.Start().Begin(2);
        GameController.GameFinished();
        var title = PageManager.Get<FinishPage>()!._victoryText!;
        var face = title.Find("Face")!.GameObject;
        for (int i = 0; i < 40; i++)
        {
            w.Host.Frames(5);
            if (i < 8)
            {
                continue; // the title is still scaling in
            }

            var e = Element(w.Runtime, face);
            // The text's own x axis must point right on screen: a mirrored title would point left.
            Assert.True(e.ToCanvas.M11 > 0.5f, $"frame {w.Runtime.FrameCount}: x axis {e.ToCanvas.M11}");
        }

        float yaw = title.LocalEulerAngles.Y;
        // The title itself hangs around a half turn, so the check measures how far it is from 180
        // degrees. The inner Abs accepts either sign: 170 and -170 are both 10 degrees off.
        Assert.InRange(Math.Abs(Math.Abs(yaw) - 180f), 0f, 20.5f);
    }

    [Fact]
    public void The_hint_lifts_the_sneakers_to_five_times_their_height_and_hides_the_circle_from_one_second_to_the_end_of_a_loop()
    {
        var w = GameWorld.Start().Begin(1);
        var hint = Ui<TapAndReleaseAnimator>()!;
        var boots = hint._boots!;
        var circle = hint._circle!.GameObject;
        // The sneakers rest at 20 and peak at 5 * 20 = 100. The checks at 0.95 and 1.05 enclose
        // the hiding of the circle at one second, those at 2.55 and 2.65 its return as the loop
        // ends, and 3.1 is about half a second into the next loop, where the peak comes again.
        var run = new Run(w);
        run.To(0.5f);
        Assert.Equal(100f, boots.LocalPosition.Y, 1);
        run.To(0.95f);
        Assert.True(circle.ActiveSelf);
        run.To(1.05f);
        Assert.False(circle.ActiveSelf);
        run.To(1.25f);
        Assert.Equal(20f, boots.LocalPosition.Y, 1);
        run.To(2.55f);
        Assert.False(circle.ActiveSelf);
        run.To(2.65f);
        Assert.True(circle.ActiveSelf);
        run.To(3.1f);
        Assert.True(boots.LocalPosition.Y > 90f, "the sneakers did not jump again at the end of the loop");
    }

    [Fact]
    public void The_reset_button_springs_back_without_acting_when_dragged_off_and_rebuilds_the_level_when_released_on_it()
    {
        var w = GameWorld.Start().Begin();
        var reset = Ui<ResetButton>()!;
        var script = reset.GetComponent<ButtonScript>()!;
        var visual = script.button!;
        var on = Centre(w.Runtime, reset.GameObject);
        int starts = Starts();

        w.Host.PointerPosition = on;
        w.Host.Press().Frames(12);
        Assert.Equal(ButtonScript.PressedRatio, visual.LocalScale.X, 2);
        Assert.True(script.IsPressed);
        w.Host.PointerPosition = new Vector2(10f, 1500f);
        w.Host.Frame();
        Assert.False(script.IsPressed);

        // Held as long as a step that clears the gap after the start platform; a press that
        // began on the button is no step, however long.
        w.Host.Frames(17);
        w.Host.Release().Frames(30);
        Assert.Equal(1f, visual.LocalScale.X, 3);
        Assert.Equal(starts, Starts());

        // Pressed and released on it: one rebuild of the same level number.
        var chunks = LevelGenerator.Chunks[0];
        w.Host.PointerPosition = on;
        w.Host.Press().Frames(6);
        w.Host.Release().Frames(4);
        Assert.Equal(starts + 1, Starts());
        Assert.Equal(1, PlayerData.CurrentLevel);
        // A rebuild replaces the chunk objects, so a different reference at index 0 shows that the
        // level was really made anew although its number is still 1.
        Assert.NotSame(chunks, LevelGenerator.Chunks[0]);
        Assert.True(GameController.IsGameStarted);

        // A press during the spring-back shrinks it again from where it stands, not from rest.
        float springing = visual.LocalScale.X;
        // Guards the check after the next press: had the spring-back already finished, shrinking
        // from the present scale and shrinking from rest would look the same.
        Assert.NotEqual(1f, springing);
        w.Host.Press().Frame();
        Assert.InRange(visual.LocalScale.X, springing - 0.05f, springing + 0.05f);
        w.Host.Frames(12);
        Assert.Equal(ButtonScript.PressedRatio, visual.LocalScale.X, 2);
        w.Host.PointerPosition = new Vector2(10f, 1500f);
        w.Host.Frames(18).Release().Frames(30);
        Assert.Equal(starts + 1, Starts());
        Assert.Equal(1f, visual.LocalScale.X, 3);
    }

    [Fact]
    public void The_next_level_button_ignores_taps_for_a_tenth_of_a_second_and_on_level_one_asks_for_a_rating_and_moves_on()
    {
        var w = GameWorld.Start().Begin();
        GameController.GameFinished();
        var button = PageManager.Get<FinishPage>()!._nextLevelButton!;
        w.Host.PointerPosition = Centre(w.Runtime, button.GameObject);
        // This tap falls inside the tenth of a second after the page opens, so the level stays at
        // 1 and the page stays open. The six frames that follow use up that time, and an identical
        // tap then counts.
        w.Host.Tap(1);
        Assert.Equal(1, PlayerData.CurrentLevel);
        Assert.True(GameWorld.IsOpen<FinishPage>());

        w.Host.Frames(6);
        w.Host.Tap(1);
        Assert.Equal(2, PlayerData.CurrentLevel);
        Assert.True(GameWorld.IsOpen<GamePage>());
    }

    [Fact]
    public void With_the_simulated_advertisement_the_level_rises_once_and_only_when_it_is_closed()
    {
        var store = new LaceStep.Engine.Storage.MemoryKeyValueStore();
        store.SetInt(PlayerData.KeyLevelIndex, 3);
        var w = GameWorld.Start(store: store).Begin();
        Mornel.DemoAds = true;
        GameController.GameFinished();
        w.Host.Frames(10);
        var button = PageManager.Get<FinishPage>()!._nextLevelButton!;
        w.Host.PointerPosition = Centre(w.Runtime, button.GameObject);
        w.Host.Tap(1);
        // The pending close action marks the advertisement as showing: it is set while the level
        // waits at 3, and null once closing has raised the level to 4.
        Assert.NotNull(Mornel.DemoInterstitialClose);
        Assert.Equal(3, PlayerData.CurrentLevel);

        // The page's button under it takes no taps; Enter goes to the advertisement's close button.
        w.Host.PointerPosition = new Vector2(540f, 1420f);
        w.Host.Tap(1).Tap(1);
        Assert.Equal(3, PlayerData.CurrentLevel);
        w.Host.Ask(PlayerAction.EndPageButton);
        w.Host.Frames(2);
        Assert.Null(Mornel.DemoInterstitialClose);
        Assert.Equal(4, PlayerData.CurrentLevel);
        Assert.True(GameWorld.IsOpen<GamePage>());
        w.Host.Frames(30);
        Assert.Equal(4, PlayerData.CurrentLevel);
    }

    [Fact]
    public void Enter_presses_the_open_end_page_button_and_R_rebuilds_only_a_running_level()
    {
        var w = GameWorld.Start().Begin();
        int starts = Starts();
        w.Host.Ask(PlayerAction.Reset);
        w.Host.Frame();
        Assert.Equal(starts + 1, Starts());

        // After a death the level no longer runs, so the same request that rebuilt it before must
        // leave the start count alone and the lose page open.
        GameController.Dead();
        w.Host.Ask(PlayerAction.Reset);
        w.Host.Frame();
        Assert.Equal(starts + 1, Starts());
        Assert.True(GameWorld.IsOpen<LosePage>());
        w.Host.Ask(PlayerAction.EndPageButton);
        w.Host.Frame();
        Assert.True(GameWorld.IsOpen<GamePage>());
        Assert.True(GameController.IsGameStarted);
    }

    [Fact]
    public void The_game_raises_its_sound_cues_and_remembers_muting()
    {
        var w = GameWorld.Start().Begin();
        var cues = new List<SoundCue>();
        GameSounds.Played.Add(cues.Add);
        w.Step(30);
        Assert.Contains(SoundCue.Jump, cues);
        Assert.Contains(SoundCue.Land, cues);
        GameController.Dead();
        Assert.Equal(SoundCue.Loss, cues[^1]);
        GameController.RestartLevel();
        GameController.GameFinished();
        Assert.Equal(SoundCue.Win, cues[^1]);
        BoosterController.CountApple = BoosterController.CountAppleToBoost;
        Assert.Contains(SoundCue.Boost, cues);

        Assert.False(GameSounds.IsMuted);
        // ToggleMute returns the new state, not the old one, and the muted state is stored as 1.
        Assert.True(GameSounds.ToggleMute());
        Assert.Equal(1, w.Runtime.Store.GetInt(GameSounds.KeyMuted, 0));
        Assert.False(GameSounds.ToggleMute());
    }

    /// <summary>
    /// Inactive objects are searched too, because a component may sit on a page that is closed at
    /// the moment. PageManager.Instance must exist, so a world has to be started first.
    /// </summary>
    private static T Ui<T>() where T : Component => PageManager.Instance!.GetComponentInChildren<T>(includeInactive: true)!;

    /// <summary>
    /// Matches by substring, whatever else the event's text carries. Callers compare against an
    /// earlier count, since starting the world may already have tracked a level start.
    /// </summary>
    private static int Starts() => Mornel.TrackedEvents.Count(e => e.Contains("level_started"));

    /// <summary>
    /// Searches by reference, so two objects with the same name are not confused, and throws for an
    /// object without an element instead of returning null.
    /// </summary>
    private static UiElement Element(Runtime runtime, GameObject obj)
    {
        foreach (var e in runtime.Ui.Elements)
        {
            if (ReferenceEquals(e.Object, obj))
            {
                return e;
            }
        }

        throw new InvalidOperationException($"{obj} is not laid out");
    }

    /// <summary>
    /// Lays the UI out first so that the bounds match the objects' present places, then returns the
    /// middle in screen pixels: bounds at X = 100 with a width of 200 give 200. Throws when the
    /// object has no bounds.
    /// </summary>
    private static Vector2 Centre(Runtime runtime, GameObject obj)
    {
        runtime.Ui.UpdateLayout(runtime.Input.ScreenSize);
        var b = runtime.Ui.ScreenBounds(obj)!.Value;
        return new Vector2(b.X + (b.Width * 0.5f), b.Y + (b.Height * 0.5f));
    }

    /// <summary>Runs frames up to a game time; the UI's animations started with the scene, before the first frame.</summary>
    private sealed class Run(GameWorld w)
    {
        /// <summary>
        /// Time only moves forward, so successive calls need rising times; a time already passed
        /// runs no frame.
        /// </summary>
        public void To(double seconds)
        {
            // Time grows by frame steps whose rounding may leave it a hair under the target; the
            // margin keeps that from costing an extra frame.
            while (w.Runtime.Time < seconds - 1e-6)
            {
                w.Host.Frame();
            }
        }
    }
}
