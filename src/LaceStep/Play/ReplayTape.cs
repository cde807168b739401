using System.Numerics;
using LaceStep.Engine.Input;

namespace LaceStep.Play;

/// <summary>
/// Plays a replay back frame by frame as the input each frame was given. As in the window, a frame
/// carries at most one edge of the pointer: a press and a release recorded in the same frame (a
/// tap shorter than a frame) reach the game as the press in that frame and the release in the next.
/// </summary>
public sealed class ReplayTape(Replay replay)
{
    private int _nextEdge;
    private int _nextAction;
    private int _nextBackground;
    private bool _isDown;
    private bool _inBackground;
    private Vector2 _position;

    public Replay Replay { get; } = replay;

    /// <summary>All recorded input has been played.</summary>
    public bool IsDone => _nextEdge >= Replay.Events.Count && _nextAction >= Replay.Actions.Count && _nextBackground >= Replay.Backgrounds.Count;

    /// <summary>The input of the given frame; frames must be asked in increasing order.</summary>
    public FrameInput Sample(long frame)
    {
        var pointer = NextPointer(frame);
        ulong actions = 0;
        var recorded = Replay.Actions;
        while (_nextAction < recorded.Count && recorded[_nextAction].Frame <= frame)
        {
            actions |= 1UL << (int)recorded[_nextAction++].Action;
        }

        var backgrounds = Replay.Backgrounds;
        while (_nextBackground < backgrounds.Count && backgrounds[_nextBackground].Frame <= frame)
        {
            _inBackground = backgrounds[_nextBackground++].InBackground;
        }

        return new FrameInput(pointer, actions, _inBackground);
    }

    private PointerSample NextPointer(long frame)
    {
        var events = Replay.Events;
        while (_nextEdge < events.Count && events[_nextEdge].Frame <= frame)
        {
            ReplayEvent e = events[_nextEdge++];
            _position = e.Position;
            if (e.Down != _isDown)
            {
                // One edge a frame; an edge still waiting comes in the frames after.
                _isDown = e.Down;
                return new PointerSample(e.Down, !e.Down, e.Down, _position);
            }
        }

        return new PointerSample(false, false, _isDown, _position);
    }
}
