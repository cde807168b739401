using System.Collections;
using LaceStep.Engine.Core;
using LaceStep.Engine.Tweens;

namespace LaceStep.Engine.Routines;

/// <summary>
/// Runs iterator routines. A routine runs at once up to its first wait; afterwards it resumes in the
/// frame's routine phase (next frame, seconds passed, tween done, inner routine done) or after
/// the frame was drawn (end of frame). Yielding null waits for the next frame; a wait for seconds
/// also lasts at least until the next frame, however short. A kept routine can be played again
/// from its start with <see cref="Restart"/>, so a routine that runs again and again need not be
/// made anew each time.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<RoutineHandle> _running = [];
    private int _passes;

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _running.Count;

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Run(new RoutineHandle(owner, body));
    }

    /// <summary>
    /// Plays a stopped or finished routine again from its start, as a new one of the same body
    /// would start: its body is reset and it runs at once up to its first wait. A running one goes
    /// on as it is. The body must support <see cref="IEnumerator.Reset"/> (an iterator method's
    /// does not: a kept routine is written as a class of its own).
    /// </summary>
    internal void Restart(RoutineHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (handle.IsRunning)
        {
            return;
        }

        handle.Body.Reset();
        handle.IsRunning = true;
        Run(handle);
    }

    private RoutineHandle Run(RoutineHandle handle)
    {
        var owner = handle.Owner;
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            // As in most engines, a routine cannot start on an inactive object.
            handle.IsRunning = false;
            _runtime.Log.Warning($"routine not started: {owner.GameObject} is inactive");
            return handle;
        }

        // A routine started during a pass waits for the next one, also when it is a kept one the
        // list still holds from an earlier start.
        handle.StartPass = _passes;
        if (!handle.Listed)
        {
            handle.Listed = true;
            _running.Add(handle);
        }

        Advance(handle);
        return handle;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _running)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.IsRunning = false;
            }
        }
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var r in _running)
        {
            if (ReferenceEquals(r.Owner.GameObject, go))
            {
                r.IsRunning = false;
            }
        }
    }

    /// <summary>Frame phase: resume routines waiting for the next frame, for time, tweens or routines.</summary>
    internal void ResumeFramePhase()
    {
        Pass(endOfFrame: false);
    }

    internal void ResumeEndOfFrame() => Pass(endOfFrame: true);

    private void Pass(bool endOfFrame)
    {
        // Routines started during this pass wait at least until the next one.
        int pass = ++_passes;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.StartPass == pass || !IsDue(r, endOfFrame))
            {
                continue;
            }

            Advance(r);
        }

        _running.RemoveAll(static r =>
        {
            if (r.IsRunning)
            {
                return false;
            }

            r.Listed = false;
            return true;
        });
    }

    private bool IsDue(RoutineHandle r, bool endOfFrame)
    {
        if (endOfFrame)
        {
            return r.Kind == WaitKind.EndOfFrame;
        }

        return r.Kind switch
        {
            WaitKind.NextFrame => r.WakeTime < _runtime.FrameCount,
            WaitKind.Seconds => r.YieldFrame < _runtime.FrameCount && _runtime.Time >= r.WakeTime - 1e-9,
            WaitKind.Tween => r.Tween is null || !r.Tween.IsActive,
            WaitKind.Routine => r.Inner is null || !r.Inner.IsRunning,
            _ => false,
        };
    }

    private void Advance(RoutineHandle r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception ex)
        {
            r.IsRunning = false;
            _runtime.Log.Error($"routine on {r.Owner.GameObject} failed: {ex}");
            return;
        }

        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            return;
        }

        r.Tween = null;
        r.Inner = null;
        switch (r.Body.Current)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                r.WakeTime = _runtime.FrameCount;
                break;
            case WaitForSeconds s:
                // Zero, negative and NaN seconds wait for the next frame, like a yielded null.
                r.Kind = WaitKind.Seconds;
                r.WakeTime = _runtime.Time + (s.Seconds > 0f ? s.Seconds : 0f);
                r.YieldFrame = _runtime.FrameCount;
                break;
            case WaitForEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                break;
            case WaitForTween t:
                r.Kind = WaitKind.Tween;
                r.Tween = t.Tween;
                break;
            case TweenBase t:
                r.Kind = WaitKind.Tween;
                r.Tween = t;
                break;
            case RoutineHandle inner:
                r.Kind = WaitKind.Routine;
                r.Inner = inner;
                break;
            case IEnumerator nested:
                r.Kind = WaitKind.Routine;
                r.Inner = Start(r.Owner, nested);
                break;
            default:
                r.Kind = WaitKind.NextFrame;
                r.WakeTime = _runtime.FrameCount;
                break;
        }

    }
}
