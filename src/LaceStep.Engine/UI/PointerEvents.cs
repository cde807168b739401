using System.Numerics;

namespace LaceStep.Engine.UI;

/// <summary>What a UI pointer handler is told about the pointer.</summary>
public readonly record struct PointerEventData(Vector2 Position, Vector2 PressPosition, int FrameCount)
{
    /// <summary>Window pixels converted into the canvas's reference units (origin at the bottom left, y up).</summary>
    internal Vector2 CanvasPosition { get; init; }
}

/// <summary>The pointer went down over this UI object (or a child without handlers of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The pointer went up after going down on this object, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>The pointer went down and up on this object without leaving it in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>The pointer left this object while held down after pressing it; the click is off.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
