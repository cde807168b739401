using System.Numerics;

namespace LaceStep.Engine.UI;

/// <summary>What a UI pointer handler is told about the pointer.</summary>
public readonly record struct PointerEventData(Vector2 Position, Vector2 PressPosition, int FrameCount)
{
    /// <summary>Window pixels converted into the canvas's reference units (origin at the bottom left, y up).</summary>
    internal Vector2 CanvasPosition { get; init; }
}
