using System.Numerics;

namespace LaceStep.Engine.Input;

/// <summary>
/// What the primary pointer did during one frame, in window pixels. Going down and going up are each
/// reported in exactly one frame per press and per release.
/// </summary>
public readonly record struct PointerSample(bool WentDown, bool WentUp, bool IsDown, Vector2 Position)
{
    public static PointerSample Idle => default;
}

/// <summary>The input of the frame being run.</summary>
public sealed class InputState
{
    public PointerSample Pointer { get; private set; }

    /// <summary>Window size in pixels; the UI layout scales to it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    public bool PointerWentDown => Pointer.WentDown;

    public bool PointerWentUp => Pointer.WentUp;

    public bool PointerIsDown => Pointer.IsDown;

    internal void Begin(in PointerSample sample) => Pointer = sample;
}
