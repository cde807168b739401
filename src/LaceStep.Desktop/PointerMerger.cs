using System.Numerics;
using LaceStep.Engine.Input;

namespace LaceStep.Desktop;

/// <summary>
/// Merges the devices that act as the one pointer (the left mouse button, the first touch, Space,
/// a gamepad's main button) into the game's pointer sample. The pointer is down while any of them
/// is down; each press and each release is reported in exactly one frame. A tap that began and
/// ended between two frames is not lost: its press is reported in this frame and its release in
/// the next.
/// </summary>
public sealed class PointerMerger
{
    private bool _down;
    private bool _releaseNext;

    public PointerSample Next(ReadOnlySpan<PointerSource> sources, Vector2 position)
    {
        bool anyDown = false;
        bool tapped = false;
        foreach (var s in sources)
        {
            anyDown |= s.IsDown;
            tapped |= s.WentDown && !s.IsDown;
        }

        if (_releaseNext)
        {
            // The tap's release; a press that came since is reported in the next frame.
            _releaseNext = false;
            _down = false;
            return new PointerSample(false, true, false, position);
        }

        if (anyDown != _down)
        {
            _down = anyDown;
            return new PointerSample(anyDown, !anyDown, anyDown, position);
        }

        if (!anyDown && tapped)
        {
            _down = true;
            _releaseNext = true;
            return new PointerSample(true, false, true, position);
        }

        return new PointerSample(false, false, _down, position);
    }
}
