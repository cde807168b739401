using LaceStep.Desktop;
using LaceStep.Tests.Support;
using Raylib_cs;

namespace LaceStep.Tests.Desktop;

public class KeyChordTests
{
    private const KeyboardKey L = KeyboardKey.LeftControl;
    private const KeyboardKey R = KeyboardKey.RightControl;
    private const KeyboardKey Q = KeyboardKey.Q;

    public static TheoryData<KeyboardKey[], int, bool, bool> Chords => new()
    {
        // Ctrl down when the frame reads it, or let go since the last frame (pressed in the frame
        // before, let go after the Q).
        { [Q], 0, true, true },
        // Ctrl and Q pressed and both let go between two frames.
        { [L, Q], 1, false, true },
        { [R, KeyboardKey.A, Q], 2, false, true },
        // Q alone, or Ctrl only after the Q.
        { [Q], 0, false, false },
        { [Q, L], 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Chords))]
    public void A_modifier_counts_when_down_now_or_pressed_earlier_in_the_frame(KeyboardKey[] frame, int index, bool downInFrame, bool held) =>
        Assert.Equal(held, KeyQueue.HeldFor(frame, index, L, R, downInFrame));

    /// <summary>
    /// At four frames a second a quick Ctrl+Q falls between two frames (xdotool's chord has every
    /// key down and up again within a few milliseconds), or has Ctrl seen down in one frame and Q
    /// arrive with Ctrl's release in the next. The game must quit both ways, saving on its way out.
    /// </summary>
    [XdotoolFact]
    public void A_quick_ctrl_q_around_slow_frames_quits_the_game()
    {
        QuitsOn("key", "ctrl+q");
        QuitsOn("keydown", "ctrl", "sleep", "0.4", "key", "q", "keyup", "ctrl");
    }

    private static void QuitsOn(params string[] keys)
    {
        using var folder = new TempFolder();
        using var game = GameProgram.Start("--fps", "4", "--seed", "5", "--data-dir", folder.Path);
        try
        {
            string window = Xdotool.WindowOf(game, TimeSpan.FromSeconds(30));
            Thread.Sleep(1500);
            Xdotool.Run("windowfocus", "--sync", window);
            Xdotool.Run(keys);
            Assert.True(game.WaitForExit(15_000), $"the game did not quit on xdotool {string.Join(' ', keys)}");
            Assert.Equal(0, game.ExitCode);
            Assert.True(File.Exists(folder.File("prefs.json")), "nothing was saved on the way out");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
    }
}
