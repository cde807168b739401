using LaceStep.App;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Input;
using LaceStep.Engine.Storage;
using LaceStep.Game;
using LaceStep.Play;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Desktop;

/// <summary>A test that drives the real window with a mouse through xdotool; skipped without a display or xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no X display (DISPLAY); run under xvfb-run to include it";
        }
        else if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
        {
            Skip = "xdotool is not installed (apt-get install xdotool)";
        }
    }
}

public class MouseStepTests
{
    /// <summary>
    /// The game runs in its own window, recording its input; xdotool presses the left mouse button
    /// inside the window, holds it and lets go. The recording must hold that press and release, and
    /// played back headless it must make the rear sneaker step forward.
    /// </summary>
    [XdotoolFact]
    public void A_mouse_press_held_and_released_in_the_window_makes_the_rear_sneaker_step()
    {
        using var folder = new TempFolder();
        string record = folder.File("mouse.jsonl");
        using var game = GameProgram.Start("--frames", "420", "--fps", "60", "--seed", "5", "--record", record, "--data-dir", folder.Path);
        string window = Xdotool.WindowOf(game);

        // The sneakers take a second to arm after they are placed.
        Thread.Sleep(2000);
        Xdotool.Run("mousemove", "--window", window, "270", "600");
        Xdotool.Run("mousedown", "1");
        Thread.Sleep(500);
        Xdotool.Run("mouseup", "1");
        Assert.True(game.WaitForExit(60_000), "the game did not finish its frames");
        Assert.Equal(0, game.ExitCode);

        var replay = Replay.Read(record);
        Assert.Contains(replay.Events, e => e.Down);
        Assert.Contains(replay.Events, e => !e.Down);

        var (before, after) = RearSneakerAcross(replay);
        Assert.True(after > before + 1f, $"the pair's front went from x = {before} to {after}: no step");
    }

    /// <summary>
    /// A tap of Space and a click of the mouse whose press and release both come before the next
    /// frame (xdotool sends them back to back) still reach the game: each press in one frame, its
    /// release in the next.
    /// </summary>
    [XdotoolFact]
    public void A_tap_or_click_shorter_than_a_frame_is_one_press_and_one_release_in_consecutive_frames()
    {
        using var folder = new TempFolder();
        string record = folder.File("tap.jsonl");
        using var game = GameProgram.Start("--frames", "300", "--fps", "60", "--seed", "5", "--record", record, "--data-dir", folder.Path);
        string window = Xdotool.WindowOf(game);
        Thread.Sleep(2000);
        Xdotool.Run("windowfocus", "--sync", window);
        Xdotool.Run("key", "--window", window, "space");
        Thread.Sleep(600);
        Xdotool.Run("mousemove", "--window", window, "270", "600", "click", "1");
        Assert.True(game.WaitForExit(60_000), "the game did not finish its frames");

        var events = Replay.Read(record).Events;
        Assert.Equal(4, events.Count);
        for (int i = 0; i < 4; i += 2)
        {
            Assert.True(events[i].Down && !events[i + 1].Down, $"events {i} and {i + 1}: {events[i]}, {events[i + 1]}");
            Assert.Equal(events[i].Frame + 1, events[i + 1].Frame);
        }
    }

    /// <summary>The pair's front x just before the first press and a second after the release, replayed headless.</summary>
    private static (float Before, float After) RearSneakerAcross(Replay replay)
    {
        GameStatics.ResetAll();
        var store = new MemoryKeyValueStore();
        store.SetInt(PlayerData.KeyLevelIndex, replay.Header.Level);
        store.SetInt(PlayerData.KeyGeneratorIndex, replay.Header.IndexGenerator);
        var host = new HeadlessHost(new RuntimeOptions { Log = new GameLog { EchoToStandardError = false }, Store = store, Seed = replay.Header.Seed });
        host.Runtime.Input.ScreenSize = replay.Header.Screen;
        GameBoot.Start(host.Runtime);
        using var session = PlaySession.Start(host.Runtime, PointerDriver.Replay, replay, null, replay.Header.FrameTime);
        long press = replay.Events.First(e => e.Down).Frame;
        long release = replay.Events.First(e => !e.Down).Frame;
        float before = 0f;
        while (session.Frame < release + 60)
        {
            if (session.Frame == press)
            {
                before = Front();
            }

            session.RunFrame(replay.Header.FrameTime, PointerSample.Idle);
        }

        return (before, Front());
    }

    /// <summary>How far along the track the pair has come: the front sneaker's x. A step puts the rear one ahead of it.</summary>
    private static float Front()
    {
        var pair = GameController.SneakersParent!;
        return Math.Max(pair.LeftSneaker!.Position.X, pair.RightSneaker!.Position.X);
    }
}
