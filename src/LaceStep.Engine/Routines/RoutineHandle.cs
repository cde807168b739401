using System.Collections;
using LaceStep.Engine.Core;
using LaceStep.Engine.Tweens;

namespace LaceStep.Engine.Routines;

/// <summary>Handle of a started routine. Stopping a finished or stopped routine does nothing.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator Body { get; }

    internal WaitKind Kind { get; set; }

    internal double WakeTime { get; set; }

    /// <summary>Frame in which the routine last yielded; a wait for seconds ends in a later frame.</summary>
    internal int YieldFrame { get; set; }

    internal TweenBase? Tween { get; set; }

    internal RoutineHandle? Inner { get; set; }

    public void Stop() => IsRunning = false;
}
