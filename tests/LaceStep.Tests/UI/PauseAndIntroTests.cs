/*
 * Tests a pause in the middle of a step, and the start-up scene with its wait for the kit. The
 * pause test plays the same moves with and without a pause and compares a text made from the
 * game's state. The start-up tests reset the static state, boot the game on a headless host, let
 * chosen amounts of game time pass and watch the active scene, the store and the loader object.
 */
using LaceStep.App;
using LaceStep.Content;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Storage;
using LaceStep.Game;
using LaceStep.Presentation;
using LaceStep.Publisher;
using LaceStep.Tests.Play;
using LaceStep.Tests.Support;
using LaceStep.UI;

namespace LaceStep.Tests.UI;

public class PauseAndIntroTests
{
    [Fact]
    public void A_pause_freezes_physics_timers_tweens_and_routines_and_play_resumes_exactly_where_it_stood()
    {
        string straight = Play(pauseFrames: 0);
        string paused = Play(pauseFrames: 90);
        Assert.Equal(straight, paused);
    }

    /// <summary>A step whose release falls into the pause, then play on; returns what the game looks like.</summary>
    private static string Play(int pauseFrames)
    {
        var w = GameWorld.Start().Begin();
        w.Step(30);
        // The apples set the bar's tween going, and ten frames later it is still on its way, so
        // the pause catches a tween as well as a pressed step.
        BoosterController.CountApple = 4;
        w.Host.Press().Frames(10);
        if (pauseFrames > 0)
        {
            // The frame that asks for the pause already stands still.
            int frame = w.Runtime.FrameCount;
            var before = Fingerprint(w);
            w.Host.Ask(PlayerAction.Pause).Frame();
            w.Host.Frames(pauseFrames / 2);
            w.Host.Release().Frames(pauseFrames / 2);
            // The fingerprint includes the pressed flag, so this also proves that the release made
            // during the pause is held back and has not reached the game yet.
            Assert.Equal(before, Fingerprint(w));
            Assert.Equal(frame, w.Runtime.FrameCount);
            Assert.True(PageManager.Instance!.GetComponentInChildren<PauseOverlay>(includeInactive: true)!.IsShown);

            // The frame that resumes runs, and brings the release that came during the pause.
            w.Host.Ask(PlayerAction.Pause).Frame();
            Assert.False(PageManager.Instance!.GetComponentInChildren<PauseOverlay>(includeInactive: true)!.IsShown);
        }
        else
        {
            // Both branches spend exactly one running frame on the release; with the 69 that
            // follow, both runs go 70 frames from there, which makes their end states comparable.
            w.Host.Release().Frame();
        }

        w.Host.Frames(69);
        return Fingerprint(w);
    }

    /// <summary>
    /// The R format writes floats so that they read back exactly, so even a tiny drift in time or
    /// fill changes the text.
    /// </summary>
    private static string Fingerprint(GameWorld w)
    {
        var hint = PageManager.Instance!.GetComponentInChildren<TapAndReleaseAnimator>(includeInactive: true)!;
        var bar = PageManager.Instance.GetComponentInChildren<ProgressBar>(includeInactive: true)!;
        return $"time {w.Runtime.Time:R}, left {GameWorld.Left.Position} {GameWorld.Left.SneakerAnimator!.SneakerState}, "
            + $"right {GameWorld.Right.Position} {GameWorld.Right.SneakerAnimator!.SneakerState}, "
            + $"boots {hint._boots!.LocalPosition}, bar {bar._image!.FillAmount:R}, pressed {ApplicationObserver.IsPressed}";
    }

    [Fact]
    public void The_start_up_scene_fades_out_and_in_stores_the_remote_setting_once_the_kit_is_ready_and_then_loads_the_main_scene()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(Mornel.RemoteConfigFile), "{\"game_settings\": {\"other_param\": 5.5}}");
        GameStatics.ResetAll();
        var store = new MemoryKeyValueStore();
        var host = new HeadlessHost(new RuntimeOptions
        {
            Log = new GameLog { EchoToStandardError = false },
            Store = store,
            DataDirectory = folder.Path,
        });
        GameBoot.Start(host.Runtime, intro: true);
        Assert.True(Mornel.WaitForInit(TimeSpan.FromSeconds(5)));
        Assert.Equal(IntroScene.Name, host.Runtime.ActiveScene.Name);
        var fade = GameObject.Find("Fade")!.GetComponent<LaceStep.Engine.UI.Image>()!;
        Assert.Equal(1f, fade.Color.A);

        host.Seconds(0.45);
        // Stopping at 0.45 and again at 0.55 seconds encloses the moment the setting is stored,
        // about half a second in.
        Assert.False(store.HasKey(MornelConfigLoader.KeyOtherParam));
        host.Seconds(0.1);
        Assert.Equal(0f, fade.Color.A, 3);
        Assert.Equal(5.5f, store.GetFloat(MornelConfigLoader.KeyOtherParam, 0f));
        host.Frame();
        Assert.Null(GameObject.Find(MornelConfigLoader.ObjectName));

        // About 1.75 seconds have then passed and the intro scene still stands, more than half
        // faded; by about 2.05 the main scene has replaced it.
        host.Seconds(1.2);
        Assert.Equal(IntroScene.Name, host.Runtime.ActiveScene.Name);
        Assert.True(fade.Color.A > 0.5f);
        host.Seconds(0.3);
        Assert.Equal(MainScene.Name, host.Runtime.ActiveScene.Name);
        host.Frames(2);
        Assert.True(GameController.IsGameStarted);
        Assert.IsType<GamePage>(PageManager.OpenedPage);
    }

    [Fact]
    public void While_the_kit_is_not_ready_the_game_runs_and_the_loader_keeps_polling_across_the_scene_change()
    {
        GameStatics.ResetAll();
        var host = TestGame.Engine();
        GameBoot.Start(host.Runtime, intro: true);
        // Holds the kit at half progress before a frame runs. Four seconds then go well past the
        // change of scene, so the loader object must have outlived the intro scene.
        Mornel.ProgressOverride = 0.5f;
        host.Seconds(4);
        Assert.Equal(MainScene.Name, host.Runtime.ActiveScene.Name);
        Assert.True(GameController.IsGameStarted);
        Assert.False(host.Store.HasKey(MornelConfigLoader.KeyOtherParam));
        Assert.NotNull(GameObject.Find(MornelConfigLoader.ObjectName));

        // Ready at last: the next poll stores the setting and the loader ends.
        Mornel.ProgressOverride = 1f;
        // Slightly more than half a second, the polling interval, so a poll falls into it wherever
        // the last one was.
        host.Seconds(0.55);
        Assert.Equal(2f, host.Store.GetFloat(MornelConfigLoader.KeyOtherParam, 0f));
        Assert.Null(GameObject.Find(MornelConfigLoader.ObjectName));
    }
}
