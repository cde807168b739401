using Raylib_cs;
using static Raylib_cs.Raylib;

namespace LaceStep.Desktop;

/// <summary>
/// The keys pressed since the last frame, from the window library's queue of presses, read once a
/// frame so that every reader sees them: the queue keeps a press that was let go again within the
/// same frame, which the per-frame key state would miss, but reading it empties it.
/// </summary>
internal sealed class KeyQueue
{
    private readonly KeyboardKey[] _keys = new KeyboardKey[32];
    private int _count;

    public ReadOnlySpan<KeyboardKey> Keys => _keys.AsSpan(0, _count);

    /// <summary>Takes the presses of this frame out of the library's queue; call once per frame.</summary>
    public void Drain()
    {
        _count = 0;
        for (var key = (KeyboardKey)GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)GetKeyPressed())
        {
            if (_count < _keys.Length)
            {
                _keys[_count++] = key;
            }
        }
    }

    public bool Contains(KeyboardKey key) => Keys.Contains(key);
}
