namespace LaceStep.Engine.Events;

/// <summary>
/// Ordered callback list. Adding or removing swaps in a new array, so a raise walks the array it
/// found when it began: callbacks added or removed meanwhile take effect from the next raise, and
/// raising allocates nothing.
/// </summary>
public abstract class GameEventBase<TDelegate> where TDelegate : Delegate
{
    private protected TDelegate[] _callbacks = [];

    internal int Count => _callbacks.Length;

    public bool HasCallbacks => _callbacks.Length != 0;

    /// <summary>Appends a callback; adding the same callback twice makes it run twice.</summary>
    public void Add(TDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var next = new TDelegate[_callbacks.Length + 1];
        Array.Copy(_callbacks, next, _callbacks.Length);
        next[^1] = callback;
        _callbacks = next;
    }

    /// <summary>
    /// Takes out one callback equal in target and method to the given one: the one added last, as
    /// with multicast delegates. Returns false when none was found.
    /// </summary>
    public bool Remove(TDelegate callback)
    {
        var current = _callbacks;
        for (int i = current.Length - 1; i >= 0; i--)
        {
            if (!current[i].Equals(callback))
            {
                continue;
            }

            var next = new TDelegate[current.Length - 1];
            Array.Copy(current, 0, next, 0, i);
            Array.Copy(current, i + 1, next, i, current.Length - i - 1);
            _callbacks = next;
            return true;
        }

        return false;
    }

    internal void Clear() => _callbacks = [];
}
