namespace LaceStep.Engine.UI;

/// <summary>A coloured rectangle, optionally a named sprite, filled from the left up to <see cref="FillAmount"/>.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Name of the picture to show; the desktop draws a plain rectangle when it has none by that name.</summary>
    public string? Sprite { get; set; }

    /// <summary>
    /// Size in reference units at which a picture with a border (<see cref="Rendering.SpriteData.Border"/>)
    /// draws its corners and edges, whatever the image's size: corners stay round, edges sharp. 0
    /// stretches the picture whole.
    /// </summary>
    public float SliceBorder { get; set; }

    /// <summary>The part of the width shown, from the left edge: 0 shows nothing, 1 the whole image.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
