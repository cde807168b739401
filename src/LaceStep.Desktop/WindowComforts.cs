using System.Numerics;
using LaceStep.Engine.Input;
using LaceStep.Engine.Storage;
using LaceStep.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace LaceStep.Desktop;

/// <summary>
/// What a desktop player expects around play: the keys (Escape pauses or goes back, Tab and the
/// arrows walk a menu's focus, Enter and Space press the focused button, R resets the level, M
/// mutes, F11 switches full screen), the gamepad's (A presses, B goes back, Start pauses, the d-pad
/// walks), a pause while the window is minimised or has lost its focus, and a window that opens
/// where and as large as it was left. The keys, the buttons and the focus become the frame's
/// input; the game acts on them.
/// </summary>
internal sealed class WindowComforts
{
    public const string KeyX = "windowX";
    public const string KeyY = "windowY";
    public const string KeyWidth = "windowWidth";
    public const string KeyHeight = "windowHeight";

    /// <summary>Smallest remembered size taken back; anything smaller is a mistake of the file.</summary>
    public const int MinSize = 200;

    private readonly IKeyValueStore _store;
    private bool _wasFocused;
    private bool _inBackground;

    public WindowComforts(IKeyValueStore store) => _store = store;

    /// <summary>Ctrl+Q was pressed: the program ends as when the window is closed.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The remembered size, or null when none (or a nonsensical one) is stored.</summary>
    public static Vector2? RememberedSize(IKeyValueStore store)
    {
        int w = store.GetInt(KeyWidth, 0);
        int h = store.GetInt(KeyHeight, 0);
        return w >= MinSize && h >= MinSize && w <= 16384 && h <= 16384 ? new Vector2(w, h) : null;
    }

    /// <summary>Puts the window where it was, if that place still lies on a monitor.</summary>
    public void RestorePosition()
    {
        int x = _store.GetInt(KeyX, int.MinValue);
        int y = _store.GetInt(KeyY, int.MinValue);
        if (x == int.MinValue || y == int.MinValue)
        {
            return;
        }

        for (int m = 0; m < GetMonitorCount(); m++)
        {
            var origin = GetMonitorPosition(m);
            int w = GetMonitorWidth(m);
            int h = GetMonitorHeight(m);
            // The title bar's corner must be reachable, or the window could not be moved back.
            if (x >= origin.X - 50 && y >= origin.Y && x < origin.X + w - 100 && y < origin.Y + h - 100)
            {
                SetWindowPosition(x, y);
                return;
            }
        }
    }

    /// <summary>Notes where the window stands and how large it is; saved with the rest of the store.</summary>
    public void Remember()
    {
        if (IsWindowMinimized() || IsWindowFullscreen() || IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            return;
        }

        var position = GetWindowPosition();
        _store.SetInt(KeyX, (int)position.X);
        _store.SetInt(KeyY, (int)position.Y);
        _store.SetInt(KeyWidth, GetScreenWidth());
        _store.SetInt(KeyHeight, GetScreenHeight());
    }

    /// <summary>
    /// The frame's input as the game is to get it: the pointer, the actions of the frame's queued
    /// key presses, and whether the window is in the background. Call once per frame, before the
    /// frame runs; the game acts on it, so nothing here touches the game itself.
    /// </summary>
    public FrameInput Read(KeyQueue keys, in PointerSample pointer)
    {
        var input = new FrameInput(pointer);
        var pressed = keys.Keys;
        for (int i = 0; i < pressed.Length; i++)
        {
            switch (pressed[i])
            {
                case KeyboardKey.Escape:
                    input = input.With(PlayerAction.Pause);
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when !keys.HeldFor(i, KeyboardKey.LeftAlt, KeyboardKey.RightAlt):
                case KeyboardKey.Space:
                    input = input.With(PlayerAction.PressFocused);
                    break;
                case KeyboardKey.Tab when keys.HeldFor(i, KeyboardKey.LeftShift, KeyboardKey.RightShift):
                case KeyboardKey.Up:
                    input = input.With(PlayerAction.FocusPrevious);
                    break;
                case KeyboardKey.Tab:
                case KeyboardKey.Down:
                    input = input.With(PlayerAction.FocusNext);
                    break;
                case KeyboardKey.Left:
                    input = input.With(PlayerAction.FocusLeft);
                    break;
                case KeyboardKey.Right:
                    input = input.With(PlayerAction.FocusRight);
                    break;
                case KeyboardKey.F11:
                    input = input.With(PlayerAction.FullScreen);
                    break;
                case KeyboardKey.R:
                    input = input.With(PlayerAction.Reset);
                    break;
                case KeyboardKey.M:
                    input = input.With(PlayerAction.Mute);
                    break;
                case KeyboardKey.Q when keys.HeldFor(i, KeyboardKey.LeftControl, KeyboardKey.RightControl):
                    QuitRequested = true;
                    break;
            }
        }

        input = PadActions(input);

        // Only a focus that was there and went away counts: a window that never had the focus
        // (a virtual display without a window manager) plays on.
        bool focused = IsWindowFocused();
        bool minimised = IsWindowMinimized();
        if (minimised || (_wasFocused && !focused))
        {
            _inBackground = true;
        }
        else if (focused)
        {
            _inBackground = false;
        }

        _wasFocused = focused && !minimised;
        return input with { InBackground = _inBackground };
    }

    /// <summary>The first gamepad's menu buttons; its A is also the pointer (see <see cref="LivePointer"/>).</summary>
    private static FrameInput PadActions(FrameInput input)
    {
        if (!IsGamepadAvailable(0))
        {
            return input;
        }

        ReadOnlySpan<(GamepadButton Button, PlayerAction Action)> map =
        [
            (GamepadButton.RightFaceDown, PlayerAction.PressFocused),
            (GamepadButton.RightFaceRight, PlayerAction.Back),
            (GamepadButton.MiddleRight, PlayerAction.Pause),
            (GamepadButton.LeftFaceUp, PlayerAction.FocusPrevious),
            (GamepadButton.LeftFaceDown, PlayerAction.FocusNext),
            (GamepadButton.LeftFaceLeft, PlayerAction.FocusLeft),
            (GamepadButton.LeftFaceRight, PlayerAction.FocusRight),
        ];
        foreach (var (button, action) in map)
        {
            if (IsGamepadButtonPressed(0, button))
            {
                input = input.With(action);
            }
        }

        return input;
    }
}
