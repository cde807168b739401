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

    /// <summary>
    /// Whether a modifier (either of its two keys) was held for the press at <paramref name="index"/>:
    /// down now, let go since the last frame, or pressed earlier in this frame. A quick Ctrl+Q is
    /// often over between two frames, or has Ctrl arrive in one frame and Q with Ctrl's release in
    /// the next; the key state read at the frame alone then shows no Ctrl at all.
    /// </summary>
    public bool HeldFor(int index, KeyboardKey left, KeyboardKey right) =>
        HeldFor(Keys, index, left, right, IsKeyDown(left) || IsKeyDown(right) || IsKeyReleased(left) || IsKeyReleased(right));

    internal static bool HeldFor(ReadOnlySpan<KeyboardKey> keys, int index, KeyboardKey left, KeyboardKey right, bool downInFrame) =>
        downInFrame || keys[..index].Contains(left) || keys[..index].Contains(right);
}
