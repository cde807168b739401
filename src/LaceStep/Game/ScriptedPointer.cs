using System.Numerics;
using LaceStep.Engine.Input;

namespace LaceStep.Game;

/// <summary>
/// The pointer of a frame as the built-in player or a replay makes it, for a window that runs the
/// frames itself: before each frame it carries out the taps and gives the pointer sample to run
/// the frame with, as the headless host would.
/// </summary>
public sealed class ScriptedPointer
{
    private readonly AutoPlayer? _player;
    private readonly Replay? _replay;
    private int _next;
    private bool _down;
    private long _frame;

    public ScriptedPointer(AutoPlayer player) => _player = player;

    public ScriptedPointer(Replay replay) => _replay = replay;

    /// <summary>The replay has no actions left.</summary>
    public bool IsReplayDone => _replay is not null && _next >= _replay.Actions.Count;

    /// <summary>The sample for the coming frame; call once per frame, before it runs.</summary>
    public PointerSample Next()
    {
        bool wentDown = false;
        bool wentUp = false;
        if (_player is not null)
        {
            Carry(_player.NextFrame(), ref wentDown, ref wentUp);
        }
        else
        {
            while (_next < _replay!.Actions.Count && _replay.Actions[_next].Frame == _frame)
            {
                Carry(_replay.Actions[_next++].Action, ref wentDown, ref wentUp);
            }
        }

        _frame++;
        // As the headless host has it: a press is seen first; a release alone lets the pointer up.
        var sample = new PointerSample(wentDown, wentUp, wentDown || (_down && !wentUp), Vector2.Zero);
        if (wentUp)
        {
            _down = false;
        }

        return sample;
    }

    private void Carry(PointerAction action, ref bool wentDown, ref bool wentUp)
    {
        switch (action)
        {
            case PointerAction.Press:
                wentDown = true;
                _down = true;
                break;
            case PointerAction.Release:
                wentUp = true;
                break;
            case PointerAction.TapNextLevel:
            case PointerAction.TapRestart:
                AutoPlayer.Tap(action);
                break;
        }
    }
}
