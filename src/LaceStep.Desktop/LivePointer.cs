using System.Numerics;
using LaceStep.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace LaceStep.Desktop;

/// <summary>
/// Reads the devices that act as the pointer once a frame and merges them: the left mouse button,
/// the first touch, Space and the first gamepad's main (lower face) button. Space is also read from
/// the library's queue of key presses, which keeps a tap that was over before the frame polled.
/// </summary>
internal sealed class LivePointer
{
    private readonly PointerMerger _merger = new();
    private readonly PointerSource[] _sources = new PointerSource[4];

    public PointerSample Sample()
    {
        bool spaceQueued = false;
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            spaceQueued |= key == (int)KeyboardKey.Space;
        }

        bool touching = GetTouchPointCount() > 0;
        bool pad = IsGamepadAvailable(0);
        _sources[0] = new PointerSource(IsMouseButtonDown(MouseButton.Left), IsMouseButtonPressed(MouseButton.Left));
        _sources[1] = new PointerSource(touching, false);
        _sources[2] = new PointerSource(IsKeyDown(KeyboardKey.Space), spaceQueued || IsKeyPressed(KeyboardKey.Space));
        _sources[3] = pad
            ? new PointerSource(IsGamepadButtonDown(0, GamepadButton.RightFaceDown), IsGamepadButtonPressed(0, GamepadButton.RightFaceDown))
            : default;
        Vector2 position = touching ? GetTouchPosition(0) : GetMousePosition();
        return _merger.Next(_sources, position);
    }
}
