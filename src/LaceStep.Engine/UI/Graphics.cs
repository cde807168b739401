using LaceStep.Engine.Core;
using LaceStep.Engine.Events;
using LaceStep.Engine.Mathematics;

namespace LaceStep.Engine.UI;

/// <summary>Something a canvas draws in its object's rectangle; a raycast target catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic; a miss passes to whatever lies below.</summary>
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>A coloured rectangle, optionally a named sprite, filled from the left up to <see cref="FillAmount"/>.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Name of the picture to show; the desktop draws a plain rectangle when it has none by that name.</summary>
    public string? Sprite { get; set; }

    /// <summary>The part of the width shown, from the left edge: 0 shows nothing, 1 the whole image.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>A line of text placed in its object's rectangle.</summary>
public sealed class Text : Graphic
{
    public string Value { get; set; } = "";

    /// <summary>Height of a line in reference units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}

/// <summary>
/// Raises <see cref="OnClick"/> for a completed click on its object, while it is interactable and
/// live (enabled, on an active object under an enabled canvas).
/// </summary>
public sealed class Button : Component, IPointerClickHandler
{
    public bool Interactable { get; set; } = true;

    public GameEvent OnClick { get; } = new();

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick.Raise();
        }
    }
}
