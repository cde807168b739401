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

    /// <summary>The scheduler holds it in its list (a stopped one stays there until the end of a pass).</summary>
    internal bool Listed { get; set; }

    /// <summary>Number of the resume pass during or after which it was last started.</summary>
    internal int StartPass { get; set; }

    internal IEnumerator Body { get; }

    internal WaitKind Kind { get; set; }

    internal double WakeTime { get; set; }

    /// <summary>Frame in which the routine last yielded; a wait for seconds ends in a later frame.</summary>
    internal int YieldFrame { get; set; }

    internal TweenBase? Tween { get; set; }

    internal RoutineHandle? Inner { get; set; }

    public void Stop() => IsRunning = false;
}
