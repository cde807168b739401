using System.Numerics;
using LaceStep.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace LaceStep.Desktop;

/// <summary>
/// Reads the devices that act as the pointer once a frame and merges them: the left mouse button,
/// the first touch, Space and the first gamepad's main (lower face) button. Space is also read from
/// the library's queue of key presses, and the mouse button from the X server's raw events where
/// there are some, so a tap or a click that was over before the frame polled is kept. A press of
/// Space or the gamepad alone is made <see cref="Nowhere"/>: a key jumps but never presses the
/// button that the mouse happens to stand over (keys press buttons through the focus).
/// </summary>
internal sealed class LivePointer : IDisposable
{
    private readonly PointerMerger _merger = new();
    private readonly PointerSource[] _sources = new PointerSource[4];
    private readonly RawMouseButtons? _raw = RawMouseButtons.Open();
    private bool _rawPressInside;
    private Vector2? _rawPressAt;

    /// <summary>Where a press of a key or a gamepad button is: outside the window, so over no button.</summary>
    public static readonly Vector2 Nowhere = new(-1f, -1f);

    /// <summary>The merged pointer of this frame; <paramref name="keys"/> holds the frame's queued key presses.</summary>
    public PointerSample Sample(KeyQueue keys)
    {
        bool spaceQueued = keys.Contains(KeyboardKey.Space);

        bool touching = GetTouchPointCount() > 0;
        bool pad = IsGamepadAvailable(0);
        _sources[0] = MouseButton();
        _sources[1] = new PointerSource(touching, false);
        _sources[2] = new PointerSource(IsKeyDown(KeyboardKey.Space), spaceQueued || IsKeyPressed(KeyboardKey.Space));
        _sources[3] = pad
            ? new PointerSource(IsGamepadButtonDown(0, GamepadButton.RightFaceDown), IsGamepadButtonPressed(0, GamepadButton.RightFaceDown))
            : default;
        bool pointing = touching || _sources[0].IsDown || _sources[0].WentDown;
        Vector2 position = touching ? GetTouchPosition(0) : _rawPressAt is { } rawAt ? rawAt : pointing || !(_sources[2].IsDown || _sources[2].WentDown || _sources[3].IsDown || _sources[3].WentDown)
            ? GetMousePosition()
            : Nowhere;
        return _merger.Next(_sources, position);
    }

    /// <summary>
    /// The left button. With the server's raw events its presses are counted one by one, so a
    /// click between two frames is kept; a press counts only while the pointer is over the window
    /// (raw events come from the whole screen), a release always. A press the library has not
    /// seen yet is placed where the server says the pointer was, since the library's position may
    /// not have caught up with a move made in the same instant.
    /// </summary>
    private PointerSource MouseButton()
    {
        bool down = IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        bool pressed = IsMouseButtonPressed(Raylib_cs.MouseButton.Left);
        _rawPressAt = null;
        if (_raw is null)
        {
            return new PointerSource(down, pressed);
        }

        bool rawPressed = _raw.Poll();
        bool pressInside = false;
        if (rawPressed)
        {
            if (!pressed && !down && _raw.PressPosition is { } at)
            {
                pressInside = at.X >= 0 && at.Y >= 0 && at.X < GetScreenWidth() && at.Y < GetScreenHeight();
                _rawPressAt = pressInside ? at : null;
            }
            else
            {
                pressInside = IsCursorOnScreen();
            }

            _rawPressInside = pressInside;
        }

        if (!_raw.IsDown)
        {
            _rawPressInside = false;
        }

        // The raw state also covers a press the library has not polled yet, so such a press is
        // not mistaken for a click that is already over.
        bool rawDown = _raw.IsDown && _rawPressInside;
        return new PointerSource(down || rawDown, pressed || (rawPressed && pressInside));
    }

    public void Dispose() => _raw?.Dispose();
}
