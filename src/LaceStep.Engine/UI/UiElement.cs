using System.Numerics;
using LaceStep.Engine.Core;

namespace LaceStep.Engine.UI;

/// <summary>One laid-out UI object, in drawing order.</summary>
public readonly struct UiElement
{
    internal UiElement(GameObject obj, Graphic? graphic, UiRect rect, Matrix3x2 toCanvas, Matrix3x2 toScreen, int canvas)
    {
        Object = obj;
        Graphic = graphic;
        Rect = rect;
        ToCanvas = toCanvas;
        ToScreen = toScreen;
        CanvasIndex = canvas;
    }

    internal GameObject Object { get; }

    /// <summary>The first live graphic on the object, or null for a plain group.</summary>
    public Graphic? Graphic { get; }

    /// <summary>The rectangle in the object's own frame (pivot at the origin, y up, reference units).</summary>
    public UiRect Rect { get; }

    /// <summary>Own frame to the canvas frame (origin at the canvas centre, y up).</summary>
    internal Matrix3x2 ToCanvas { get; }

    /// <summary>Own frame to window pixels (origin at the top left, y down).</summary>
    public Matrix3x2 ToScreen { get; }

    /// <summary>Index of the top-level canvas among the drawn ones, bottom first.</summary>
    internal int CanvasIndex { get; }
}
