using System.Numerics;
using LaceStep.Engine.Core;

namespace LaceStep.Engine.UI;

/// <summary>
/// Lays out a UI object's rectangle inside its parent's, in reference units with y up. The anchors
/// are fractions of the parent's rectangle: equal anchors pin the element to one point of it,
/// different anchors stretch it with the parent, <see cref="SizeDelta"/> being added to the
/// stretched size. The pivot is the point of the element, as a fraction of its own size, that the
/// anchored position places and that it scales and turns about.
/// <para>
/// The object's transform carries the placement: its local position is the pivot relative to the
/// parent's pivot, so tweens of local position, rotation and scale move UI objects as they move
/// anything else. <see cref="AnchoredPosition"/> is the same point seen from the anchors; when the
/// parent's rectangle changes (the window is resized), the layout moves the local position so that
/// the anchored position stays.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _reference;
    private bool _hasReference;

    internal Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetAnchors(value, _anchorMax, _pivot);
    }

    internal Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetAnchors(_anchorMin, value, _pivot);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetAnchors(_anchorMin, _anchorMax, value);
    }

    /// <summary>Size beyond what the anchors give: the size itself when both anchors are equal.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The pivot's offset from the anchors' reference point, in reference units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            var reference = _hasReference ? _reference : ComputeReference();
            return new Vector2(p.X, p.Y) - reference;
        }
        set
        {
            var reference = ComputeReference();
            _reference = reference;
            _hasReference = true;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(reference + value, p.Z);
        }
    }

    /// <summary>The element's rectangle in its own frame: the pivot is the origin, y points up.</summary>
    internal UiRect Rect
    {
        get
        {
            return RectOf(GameObject);
        }
    }

    /// <summary>Sets both anchors and the pivot; the anchored position is kept.</summary>
    public RectTransform SetAnchors(Vector2 min, Vector2 max, Vector2 pivot)
    {
        var anchored = AnchoredPosition;
        _anchorMin = min;
        _anchorMax = max;
        _pivot = pivot;
        AnchoredPosition = anchored;
        return this;
    }

    /// <summary>Fills the parent's rectangle, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        SetAnchors(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    internal Vector2 ComputeSize(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + SizeDelta;

    /// <summary>The anchors' reference point in the parent's frame, for the pivot to sit on.</summary>
    internal Vector2 ComputeReference(in UiRect parent) =>
        parent.Min + parent.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    /// <summary>Called by the layout with the parent's current rectangle: keeps the anchored position.</summary>
    internal void Relayout(in UiRect parent)
    {
        var reference = ComputeReference(parent);
        if (!_hasReference)
        {
            _reference = reference;
            _hasReference = true;
            return;
        }

        if (reference == _reference)
        {
            return;
        }

        var delta = reference - _reference;
        _reference = reference;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X + delta.X, p.Y + delta.Y, p.Z);
    }

    internal void ApplySafeArea(UiRect safeArea, Vector2 canvasSize)
    {
        var min = safeArea.Min / canvasSize;
        var max = (safeArea.Min + safeArea.Size) / canvasSize;
        if (min == _anchorMin && max == _anchorMax && SizeDelta == Vector2.Zero && AnchoredPosition == Vector2.Zero)
        {
            return;
        }

        _anchorMin = min;
        _anchorMax = max;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    private Vector2 ComputeReference() => ComputeReference(ParentRect(GameObject));

    /// <summary>The rectangle of the object's parent in the parent's frame, worked out up to the canvas.</summary>
    internal static UiRect ParentRect(GameObject go)
    {
        var parent = go.Transform.Parent;
        return parent is null ? CanvasRect(go) : RectOf(parent.GameObject);
    }

    /// <summary>An object's rectangle in its own frame; without a rect transform it is its parent's.</summary>
    internal static UiRect RectOf(GameObject go)
    {
        if (go.GetComponent<Canvas>() is { } canvas && UiSystem.IsRootCanvas(canvas))
        {
            return CanvasRect(go);
        }

        var parentRect = ParentRect(go);
        var rt = go.GetComponent<RectTransform>();
        if (rt is null)
        {
            return parentRect;
        }

        var size = rt.ComputeSize(parentRect.Size);
        return new UiRect(-rt._pivot * size, size);
    }

    private static UiRect CanvasRect(GameObject go)
    {
        var size = go.Scene.Runtime.Ui.CanvasSize;
        return new UiRect(-size * 0.5f, size);
    }
}
