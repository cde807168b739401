/*
 * Plays the game headless and works its on-screen controls as a player would, by pointer presses
 * at places taken from the laid-out UI and by key actions asked of the host. Most tests begin a
 * game, find controls by name in the page manager's tree, step frames so that input takes effect,
 * then read the game's static state: pause, settings, sounds and tracked events. The saved
 * settings and the title swing are tested on an unbooted runtime instead, with the statics reset
 * first. The helpers at the end find objects, turn them into screen points and count jumps and
 * level starts.
 */
using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Storage;
using LaceStep.Engine.UI;
using LaceStep.Game;
using LaceStep.Presentation;
using LaceStep.Publisher;
using LaceStep.Tests.Play;
using LaceStep.Tests.Support;
using LaceStep.UI;

namespace LaceStep.Tests.UI;

/// <summary>The on-screen controls, headless: whose press a press is, the pause panel, the settings page and the keys' walk.</summary>
public class ControlsTests
{
    /// <summary>
    /// A screen point clear of the HUD's buttons, where a press reaches the sneakers.
    /// </summary>
    private static readonly Vector2 s_track = new(540f, 1300f);

    /// <summary>
    /// Runs once for each button with the same long press. The checks after the release hold for
    /// all three; the switch then checks that the button did its own work, so one that merely
    /// swallowed the press would fail.
    /// </summary>
    [Theory]
    [InlineData("ResetButton")]
    [InlineData("PauseButton")]
    [InlineData("SoundButton")]
    public void A_press_that_begins_on_a_hud_button_belongs_to_the_button_and_never_makes_a_sneaker_jump(string button)
    {
        var w = GameWorld.Start().Begin();
        var jumps = Jumps();
        int starts = Starts();
        var rear = GameWorld.Rear.Position;

        // Held as long as a step that clears the gap after the start platform would be.
        w.Host.PointerPosition = Centre(w.Runtime, Named(button));
        w.Host.Press().Frames(30);
        // Read while the pointer is still down: the game must not see the press at all, or the
        // release would end in a jump, as it does for a press begun on the track.
        Assert.False(ApplicationObserver.IsPressed);
        w.Host.Release().Frames(40);

        Assert.Equal(0, jumps.Count);
        // Holds for the reset button as well, since the restarted level puts the rear sneaker back
        // at the same place.
        Assert.Equal(rear.X, GameWorld.Rear.Position.X, 2);
        switch (button)
        {
            case "ResetButton":
                Assert.Equal(starts + 1, Starts());
                break;
            case "PauseButton":
                Assert.True(GamePause.IsPausedByPlayer);
                break;
            case "SoundButton":
                Assert.True(GameSounds.IsMuted);
                Assert.Equal(Controls.SoundOff, Named("Toast").GetComponentInChildren<Text>()!.Value);
                break;
        }
    }

    /// <summary>
    /// Where a press begins decides whose it is, not where it ends. The pointer is held 10 + 20 =
    /// 30 frames, as long as in the button test, yet here it counts as one jump and there as none.
    /// </summary>
    [Fact]
    public void A_press_that_begins_on_the_track_and_is_dragged_over_reset_is_still_a_jump_and_resets_nothing()
    {
        var w = GameWorld.Start().Begin();
        var jumps = Jumps();
        int starts = Starts();
        w.Host.PointerPosition = s_track;
        w.Host.Press().Frames(10);
        w.Host.PointerPosition = Centre(w.Runtime, Named("ResetButton"));
        w.Host.Frames(20);
        Assert.True(ApplicationObserver.IsPressed);
        w.Host.Release().Frames(40);

        Assert.Equal(1, jumps.Count);
        Assert.Equal(starts, Starts());
    }

    [Fact]
    public void The_pause_panel_resumes_toggles_the_sound_opens_the_settings_and_restarts_the_level()
    {
        var w = GameWorld.Start().Begin();
        Click(w, Named("PauseButton"));
        Assert.True(GamePause.IsPausedByPlayer);
        Assert.True(Overlay.IsShown);

        // The sound: its label and the HUD's icon say what it is.
        Click(w, Named("SoundToggle"));
        Assert.True(GameSounds.IsMuted);
        Assert.Equal(ControlsView.SoundLabelOff, Label("SoundToggle"));
        Assert.Equal(ControlSprites.SoundOff, Icon());
        Assert.True(Controls.ToastLeft > 0f);
        // The game is still paused here, so the toast has to run out on its own time and not on
        // the game's. Its canvas is then switched off, but the object stays in the tree and can
        // still be found by name.
        w.Host.Frames(100);
        Assert.Equal(0f, Controls.ToastLeft);
        Assert.False(Named("Toast").GetComponent<Canvas>()!.Enabled);
        Click(w, Named("SoundToggle"));
        Assert.False(GameSounds.IsMuted);
        Assert.Equal(Controls.SoundOn, Named("Toast").GetComponentInChildren<Text>()!.Value);

        // A press on the panel between its buttons is nothing; one beside the panel resumes.
        Click(w, Named("PauseOverlay").GetComponentInChildren<Menu>()!.GameObject, new Vector2(0f, -0.46f));
        Assert.True(GamePause.IsPausedByPlayer);
        w.Host.PointerPosition = new Vector2(30f, 1850f);
        w.Host.Press().Frame();
        w.Host.Release().Frame();
        Assert.False(GamePause.IsPaused);

        // The settings open from the pause panel, so going back must lead to the panel again with
        // the game still paused, not into play.
        Click(w, Named("PauseButton"));
        Click(w, Named("SettingsButton"));
        Assert.True(Controls.SettingsOpen);
        Click(w, Named("BackButton"));
        Assert.False(Controls.SettingsOpen);
        Assert.True(GamePause.IsPausedByPlayer);

        int starts = Starts();
        Click(w, Named("RestartLevelButton"));
        Assert.False(GamePause.IsPaused);
        Assert.Equal(starts + 1, Starts());
        Click(w, Named("PauseButton"));
        Click(w, Named("ResumeButton"));
        Assert.False(GamePause.IsPaused);
    }

    [Fact]
    public void Keys_walk_a_ring_over_each_menu_press_the_focused_control_and_go_back()
    {
        var w = GameWorld.Start().Begin();
        Assert.Null(Controls.OpenMenu);
        // With no menu open a focus key has nothing to move over, so no ring may appear.
        w.Host.Ask(PlayerAction.FocusNext).Frame();
        Assert.Empty(Rings());

        // The pause panel, top to bottom and round again; the ring shows once a key walks.
        w.Host.Ask(PlayerAction.Pause).Frame();
        Assert.Equal(["ResumeButton", "SoundToggle", "SettingsButton", "RestartLevelButton"], Controls.OpenMenu!.Items.Select(i => i.Name));
        Assert.Empty(Rings());
        // The first button has the focus before any ring shows, so the first step already lands on
        // the second one. Five steps over four buttons pass the end and come to SoundToggle again.
        var walked = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            w.Host.Ask(PlayerAction.FocusNext).Frame();
            walked.Add(Assert.Single(Rings()));
        }

        Assert.Equal(["SoundToggle", "SettingsButton", "RestartLevelButton", "ResumeButton", "SoundToggle"], walked);
        // From SoundToggle, one step back is ResumeButton. Left also steps back on this panel of
        // buttons, and wraps round to RestartLevelButton; one more step back reaches
        // SettingsButton, which is then pressed.
        w.Host.Ask(PlayerAction.FocusPrevious).Frame();
        w.Host.Ask(PlayerAction.FocusLeft).Frame();
        Assert.Equal("RestartLevelButton", Assert.Single(Rings()));
        w.Host.Ask(PlayerAction.FocusPrevious).Frame();
        w.Host.Ask(PlayerAction.PressFocused).Frame();
        Assert.True(Controls.SettingsOpen);

        // The settings: the sliders step with left and right, a switch flips with a press.
        Assert.Equal(["Slider", "Slider", "FullScreen", "ReducedMotion", "FrameTime", "EdgeSmoothing", "BackButton"], Controls.OpenMenu!.Items.Select(i => i.Name));
        // The focus starts on the first slider, the music's. On a slider left and right change the
        // value instead of moving the focus, which is why FocusNext is needed to reach the
        // effects.
        w.Host.Ask(PlayerAction.FocusRight).Frame();
        Assert.Equal(GameSettings.DefaultVolume + GameSettings.VolumeStep, GameSettings.MusicVolume, 3);
        w.Host.Ask(PlayerAction.FocusNext).Frame();
        // Twelve steps down must end at exactly 0, neither below it nor a rounding error away.
        for (int i = 0; i < 12; i++)
        {
            w.Host.Ask(PlayerAction.FocusLeft).Frame();
        }

        Assert.Equal(0f, GameSettings.EffectsVolume);
        w.Host.Ask(PlayerAction.FocusNext).Frame();
        w.Host.Ask(PlayerAction.PressFocused).Frame();
        Assert.True(GameSettings.FullScreen);
        var texts = new List<Text>();
        Named("FullScreen").GetComponentsInChildren(texts);
        Assert.Equal(ControlsView.On, texts[1].Value);
        w.Host.Ask(PlayerAction.FocusNext).Frame();
        w.Host.Ask(PlayerAction.PressFocused).Frame();
        Assert.True(GameSettings.ReducedMotion);

        // Edge smoothing steps through its choices, one a press, and shows the one taken.
        w.Host.Ask(PlayerAction.FocusNext).Frame();
        w.Host.Ask(PlayerAction.FocusNext).Frame();
        Assert.Equal("EdgeSmoothing", Assert.Single(Rings()));
        // The list still holds the texts of FullScreen; it is emptied so that index 1 is the value
        // shown by EdgeSmoothing.
        texts.Clear();
        Named("EdgeSmoothing").GetComponentsInChildren(texts);
        // Each entry holds the setting, the text shown and the saved number, with -1 for nothing
        // saved. The first entry shows that the default is not written until the player chooses;
        // the last shows that OFF, once chosen, is saved as 0. The text is read anew from the same
        // component after each press.
        var stepped = new List<(int, string, int)> { (GameSettings.EdgeSmoothing, texts[1].Value, Prefs.GetInt("msaa", -1)) };
        for (int i = 0; i < 3; i++)
        {
            w.Host.Ask(PlayerAction.PressFocused).Frame();
            stepped.Add((GameSettings.EdgeSmoothing, texts[1].Value, Prefs.GetInt("msaa", -1)));
        }

        Assert.Equal([(0, "OFF", -1), (2, "2X", 2), (4, "4X", 4), (0, "OFF", 0)], stepped);

        // A pointer press hides the ring; back goes to the pause panel, then to play.
        w.Host.PointerPosition = new Vector2(30f, 1850f);
        w.Host.Press().Frame();
        Assert.Empty(Rings());
        w.Host.Release().Frame();
        Assert.False(Controls.SettingsOpen);
        w.Host.Ask(PlayerAction.Pause).Frame();
        Assert.False(GamePause.IsPaused);
        // A newly opened pause panel has its focus on ResumeButton, so pressing at once, with no
        // walk before it, resumes the game.
        w.Host.Ask(PlayerAction.Pause).Frame();
        w.Host.Ask(PlayerAction.PressFocused).Frame();
        Assert.False(GamePause.IsPaused);
        w.Host.Ask(PlayerAction.Pause).Frame();
        w.Host.Ask(PlayerAction.Back).Frame();
        Assert.False(GamePause.IsPaused);
    }

    [Fact]
    public void On_an_end_page_the_one_button_has_the_focus_and_a_key_press_presses_it_once()
    {
        var w = GameWorld.Start().Begin();
        // A step too short for the gap after the start platform.
        w.Host.PointerPosition = s_track;
        // Twelve frames of press give a jump that ends in the gap. The lose page must then open
        // within 300 frames, and it gets 120 more before its menu is read.
        w.Host.Tap(12);
        Assert.True(w.Host.RunUntil(() => GameWorld.IsOpen<LosePage>(), 300), w.Describe());
        w.Host.Frames(120);
        Assert.Equal(["RestartButton"], Controls.OpenMenu!.Items.Select(i => i.Name));
        // A menu of one button leaves the focus nowhere else to go: the step only brings out the
        // ring.
        w.Host.Ask(PlayerAction.FocusNext).Frame();
        Assert.Equal("RestartButton", Assert.Single(Rings()));
        w.Host.Ask(PlayerAction.PressFocused).Frames(60);
        // Exactly one entry is allowed over the 60 frames, so a key press that acted again on a
        // later frame would fail here.
        Assert.Single(w.Runtime.Log.Entries, e => e.Message.Contains("level 1 restarted", StringComparison.Ordinal));
        Assert.True(GameController.IsGameStarted);
        Assert.Null(Controls.OpenMenu);
    }

    [Fact]
    public void A_slider_follows_the_pointer_pressed_on_it_and_dragged_along_it()
    {
        var w = GameWorld.Start().Begin();
        Click(w, Named("PauseButton"));
        Click(w, Named("SettingsButton"));
        // Looked up through EffectsVolume because both sliders are named "Slider", and a search by
        // that name would stop at the first.
        var slider = Named("EffectsVolume").GetComponentInChildren<SliderControl>()!;
        // Bounds are read from the latest layout, so the layout is brought up to date after the
        // settings opened.
        w.Runtime.Ui.UpdateLayout(w.Runtime.Input.ScreenSize);
        var b = w.Runtime.Ui.ScreenBounds(slider.GameObject)!.Value;
        int apples = 0;
        GameSounds.Played.Add(c => apples += c == SoundCue.Apple ? 1 : 0);

        // A quarter of the way along the slider, so the volume must become 0.25.
        w.Host.PointerPosition = new Vector2(b.X + (b.Width * 0.25f), b.Y + (b.Height * 0.5f));
        w.Host.Press().Frame();
        Assert.Equal(0.25f, GameSettings.EffectsVolume, 2);
        // 200 to the right of the slider's end and 300 above it: the slider keeps following a
        // press that began on it, and the value stops at 1.
        w.Host.PointerPosition = new Vector2(b.X + b.Width + 200f, b.Y - 300f);
        w.Host.Frame();
        Assert.Equal(1f, GameSettings.EffectsVolume);
        w.Host.Release().Frame();
        Assert.True(apples >= 1, "the effects were not heard as the slider moved");
        Assert.Equal(GameSettings.DefaultVolume, GameSettings.MusicVolume);
        Assert.True(GamePause.IsPausedByPlayer);
    }

    [Fact]
    public void The_frame_time_counter_shows_the_mean_frame_time_while_its_setting_is_on_paused_or_not()
    {
        var w = GameWorld.Start().Begin();
        var counter = Named("FrameTimeCounter").GetComponent<Canvas>()!;
        Assert.False(counter.Enabled);
        GameSettings.SetShowFrameTime(true);
        // 40 frames of 1/50 s are 20 ms each, so the mean is 20.0 whatever number of them it is
        // taken over. The game is paused meanwhile, and the counter must go on measuring.
        w.Host.Ask(PlayerAction.Pause).Frames(40, 1f / 50f);
        Assert.True(counter.Enabled);
        Assert.Equal("20.0 MS", Named("Counter").GetComponentInChildren<Text>()!.Value);
        // Checks for the very same string object: both values show as 20.0, so the text is reused
        // rather than built again for each small change.
        Assert.Same(Controls.CounterText(20f), Controls.CounterText(20.01f));
        GameSettings.SetShowFrameTime(false);
        w.Host.Frame();
        Assert.False(counter.Enabled);
    }

    [Fact]
    public void The_settings_are_saved_as_they_change_come_back_in_the_next_game_and_a_bad_one_is_named_and_the_rest_kept()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");

        // An older save without the settings: the defaults.
        File.WriteAllText(path, "{\"ints\": {\"levelIndex\": 3}}");
        var first = Boot(path);
        Assert.Equal((GameSettings.DefaultVolume, GameSettings.DefaultVolume, false, false, false, 0), Current());
        // One step from the default takes edge smoothing from 0 to 2, the value expected after the
        // next start.
        GameSettings.StepEdgeSmoothing();
        GameSettings.SetMusicVolume(0.3f);
        GameSettings.SetEffectsVolume(0.55f);
        GameSettings.SetFullScreen(true);
        GameSettings.SetShowFrameTime(true);
        Assert.DoesNotContain(first.Entries, e => e.Level == LogLevel.Warning);

        // Saved at once: the next game, without a save at its end, reads them back.
        Boot(path);
        Assert.Equal((0.3f, 0.55f, true, false, true, 2), Current());
        Assert.Equal(3, Prefs.GetInt("levelIndex"));

        // Three values are out of bounds: 7 for a switch, 3 for edge smoothing, which steps
        // through 0, 2 and 4, and 4.5 for a volume. Each falls back to its default with a warning
        // of its own, while the full screen switch, the effects volume and the level index beside
        // them are kept.
        File.WriteAllText(path, "{\"ints\": {\"levelIndex\": 3, \"reducedMotion\": 7, \"fullScreen\": 1, \"msaa\": 3}, \"floats\": {\"musicVolume\": 4.5, \"effectsVolume\": 0.25}}");
        var bad = Boot(path);
        Assert.Equal((GameSettings.DefaultVolume, 0.25f, true, false, false, 0), Current());
        var warnings = bad.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, m => m.Contains("\"msaa\" is 3", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("musicVolume", StringComparison.Ordinal) && m.Contains("4.5", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("reducedMotion", StringComparison.Ordinal) && m.Contains('7'));
        Assert.Equal(3, Prefs.GetInt("levelIndex"));
    }

    [Fact]
    public void Reduced_motion_calms_a_title_swing_already_swinging_and_one_made_after()
    {
        var host = TestGame.Unbooted();
        // This title swings before the setting changes and the other is made after it, so both
        // ways of learning of the setting are covered: a change while running and a value found at
        // the start.
        var swinging = new GameObject("Title").AddComponent<VictoryTextAnimator>();
        host.Frames(30);
        Assert.False(swinging.IsCalm);
        GameSettings.SetReducedMotion(true);
        var later = new GameObject("Later").AddComponent<DefeatTextAnimator>();
        host.Frames(2);
        Assert.True(swinging.IsCalm);
        Assert.True(later.IsCalm);
        var yaws = new List<float>();
        // 60 samples, 5 frames apart, follow the swing for 300 frames. Calm means within 5 degrees
        // either side of 180, with 0.1 to spare; once the setting is off again, the same sampling
        // must span more than 30 degrees.
        for (int i = 0; i < 60; i++)
        {
            host.Frames(5);
            yaws.Add(Yaw(swinging.Transform));
        }

        Assert.InRange(yaws.Min(), 174.9f, 180f);
        Assert.InRange(yaws.Max(), 180f, 185.1f);
        GameSettings.SetReducedMotion(false);
        yaws.Clear();
        for (int i = 0; i < 60; i++)
        {
            host.Frames(5);
            yaws.Add(Yaw(swinging.Transform));
        }

        Assert.False(swinging.IsCalm);
        Assert.True(yaws.Max() - yaws.Min() > 30f, $"the swing stayed calm: {yaws.Min()} to {yaws.Max()}");
    }

    /// <summary>The turn about the vertical axis, 0 to 360 degrees, of a title tilted back.</summary>
    private static float Yaw(Transform t)
    {
        // Takes the direction the title's Z axis points in and drops its height, so the backward
        // tilt does not count. Atan2 gives -180 to 180, which would break a swing about 180 in
        // two: 175 and -175 are 10 degrees apart. Adding 360 to negatives makes the second 185,
        // and minimum and maximum can then be compared.
        var forward = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
        float deg = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        return deg < 0f ? deg + 360f : deg;
    }

    /// <summary>
    /// The order is music, effects, full screen, reduced motion, frame time, edge smoothing. Three
    /// switches stand side by side, so the expected tuples must keep to it: a swapped pair would
    /// still compile.
    /// </summary>
    private static (float, float, bool, bool, bool, int) Current() =>
        (GameSettings.MusicVolume, GameSettings.EffectsVolume, GameSettings.FullScreen, GameSettings.ReducedMotion, GameSettings.ShowFrameTime,
            GameSettings.EdgeSmoothing);

    /// <summary>
    /// Stands for starting the game anew on the same file. The statics are reset first, so whatever
    /// is read afterwards came from the file or from the defaults. The store is given a log of its
    /// own; the one returned is the runtime's, where the tests look for warnings about bad
    /// settings.
    /// </summary>
    private static GameLog Boot(string prefs)
    {
        var host = TestGame.Unbooted(store: new FileKeyValueStore(prefs, new GameLog { EchoToStandardError = false }));
        host.Runtime.MakeCurrent();
        GameSettings.Load();
        return host.Runtime.Log;
    }

    /// <summary>
    /// Inactive objects are included, since the panel must be found while it is hidden too.
    /// </summary>
    private static PauseOverlay Overlay => PageManager.Instance!.GetComponentInChildren<PauseOverlay>(includeInactive: true)!;

    private static GameObject Named(string name) => Find(PageManager.Instance!.GameObject, name)
        ?? throw new InvalidOperationException($"no UI object {name}");

    /// <summary>
    /// Searches depth first, the object itself included, and gives the first match, or null when
    /// there is none. It does not look at whether objects are active, so hidden pages are searched
    /// as well; where a name occurs twice, search from a parent that is unique.
    /// </summary>
    private static GameObject? Find(GameObject go, string name)
    {
        if (go.Name == name)
        {
            return go;
        }

        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            if (Find(go.Transform.GetChild(i).GameObject, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static string Label(string button) => Named(button).GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// Searched under SoundButton only, so that an "Icon" elsewhere in the tree cannot be taken for
    /// it.
    /// </summary>
    private static string? Icon() => Find(Named("SoundButton"), "Icon")!.GetComponent<Image>()!.Sprite;

    /// <summary>The controls whose focus ring shows.</summary>
    private static List<string> Rings()
    {
        // Goes over the items of all pages, hidden ones included, so a ring left on in a closed
        // menu is caught too. Each item needs a child named FocusRing, or the lookup fails.
        var items = new List<MenuItem>();
        PageManager.Instance!.GameObject.GetComponentsInChildren(items, includeInactive: true);
        return items.Where(i => Find(i.GameObject, "FocusRing")!.ActiveSelf).Select(i => i.Name).ToList();
    }

    /// <summary>
    /// Gives the screen point to press for an object, after updating the layout so that the bounds
    /// are current. The offset is a share of the object's size from its middle, with Y upwards,
    /// while screen Y grows downwards; hence the minus. For example, an offset of (0.25, 0.25) is
    /// three quarters across and one quarter down from the top.
    /// </summary>
    private static Vector2 Centre(Runtime runtime, GameObject obj, Vector2 offset = default)
    {
        runtime.Ui.UpdateLayout(runtime.Input.ScreenSize);
        var b = runtime.Ui.ScreenBounds(obj) ?? throw new InvalidOperationException($"{obj.Name} is not laid out");
        return new Vector2(b.X + (b.Width * (0.5f + offset.X)), b.Y + (b.Height * (0.5f - offset.Y)));
    }

    /// <summary>A click on the object (its middle, or moved by a share of its size), one frame down, one up.</summary>
    private static void Click(GameWorld w, GameObject obj, Vector2 offset = default)
    {
        w.Host.PointerPosition = Centre(w.Runtime, obj, offset);
        // Press and release each get a frame of their own, so that the game sees the pointer down
        // before it sees it up.
        w.Host.Press().Frame();
        w.Host.Release().Frame();
    }

    /// <summary>Counts the jumps the game plays the sound of from now on.</summary>
    private static Counter Jumps()
    {
        // An object and not a plain int, because the handler goes on counting after this method
        // returns, and the test must read that same count.
        var counter = new Counter();
        GameSounds.Played.Add(c => counter.Count += c == SoundCue.Jump ? 1 : 0);
        return counter;
    }

    private sealed class Counter
    {
        public int Count { get; set; }
    }

    /// <summary>
    /// Counts all level starts tracked so far, the first one included, so tests take the number
    /// beforehand and compare.
    /// </summary>
    private static int Starts() => Mornel.TrackedEvents.Count(e => e.Contains("level_started"));
}
