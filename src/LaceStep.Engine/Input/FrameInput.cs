namespace LaceStep.Engine.Input;

/// <summary>
/// Everything that reaches the game in one frame: the pointer, the actions asked for in the frame
/// (a set of bits whose meaning the game gives, such as pause or mute), and whether the window is
/// in the background (minimised or without the focus). A window, a built-in player and a replay all
/// hand the runtime one of these per frame, so what is recorded is all that the game was given.
/// </summary>
public readonly record struct FrameInput(PointerSample Pointer, ulong Actions = 0, bool InBackground = false)
{
    /// <summary>The largest action number a frame can carry.</summary>
    internal const int MaxAction = 63;

    public static FrameInput Idle => default;

    public bool Has(int action) => (uint)action <= MaxAction && (Actions & (1UL << action)) != 0;

    /// <summary>The same input with one more action asked for.</summary>
    public FrameInput With(int action)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)action, (uint)MaxAction, nameof(action));
        return this with { Actions = Actions | (1UL << action) };
    }

    public static implicit operator FrameInput(in PointerSample pointer) => new(pointer);
}
