using System.Collections;

namespace LaceStep.Engine.Routines;

/// <summary>
/// A routine body that runs <paramref name="step"/> once a frame, without end: a watch that looks
/// at something every frame. It holds no state of its own, so it can be kept and played again with
/// <c>RestartRoutine</c> as often as wanted, and playing it allocates nothing.
/// </summary>
public sealed class EveryFrame(Action step) : IEnumerator
{
    public object? Current => null;

    public bool MoveNext()
    {
        step();
        return true;
    }

    public void Reset()
    {
    }
}
