/*
 * Runs callbacks in the order they were added, passing zero, one or two arguments. A callback
 * removed during a raise still runs in it if its turn was to come, and an exception from one skips
 * the rest and reaches the raiser.
 */
namespace LaceStep.Engine.Events;

public sealed class GameEvent : GameEventBase<Action>
{
    public void Raise()
    {
        var snapshot = _callbacks;
        for (int i = 0; i < snapshot.Length; i++)
        {
            snapshot[i]();
        }
    }
}

public sealed class GameEvent<T> : GameEventBase<Action<T>>
{
    public void Raise(T value)
    {
        var snapshot = _callbacks;
        for (int i = 0; i < snapshot.Length; i++)
        {
            snapshot[i](value);
        }
    }
}

internal sealed class GameEvent<T1, T2> : GameEventBase<Action<T1, T2>>
{
    public void Raise(T1 first, T2 second)
    {
        var snapshot = _callbacks;
        for (int i = 0; i < snapshot.Length; i++)
        {
            snapshot[i](first, second);
        }
    }
}
