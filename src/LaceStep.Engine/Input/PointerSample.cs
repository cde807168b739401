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
