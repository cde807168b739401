using LaceStep.Engine.Core;
using LaceStep.Engine.UI;

namespace LaceStep.UI;

/// <summary>
/// A value from 0 to 1 set by pressing or dragging along the slider, or a step at a time by keys.
/// The fill and the knob show the value; every change is handed to <see cref="Changed"/>.
/// </summary>
public sealed class SliderControl : Component, IPointerDownHandler, IPointerDragHandler
{
    internal Image? _fill;
    internal RectTransform? _knob;
    internal float _width = 600f;
    internal float _step = 0.1f;

    private float _value;

    public Action<float>? Changed { get; set; }

    public float Value => _value;

    /// <summary>Shows a value without handing it on (the setting it shows changed elsewhere).</summary>
    public void Show(float value)
    {
        _value = Math.Clamp(value, 0f, 1f);
        if (_fill is not null)
        {
            _fill.FillAmount = _value;
        }

        if (_knob is not null)
        {
            _knob.AnchoredPosition = new System.Numerics.Vector2((_value - 0.5f) * _width, 0f);
        }
    }

    public void Set(float value)
    {
        float v = MathF.Round(Math.Clamp(value, 0f, 1f) * 100f) / 100f;
        if (v == _value)
        {
            return;
        }

        Show(v);
        Changed?.Invoke(v);
    }

    internal void Step(int direction) => Set(MathF.Round((_value + direction * _step) / _step) * _step);

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData);

    public void OnPointerDrag(PointerEventData eventData) => Follow(eventData);

    private void Follow(PointerEventData eventData)
    {
        if (Runtime.Require().Ui.ScreenBounds(GameObject) is { Width: > 0f } bounds)
        {
            Set((eventData.Position.X - bounds.X) / bounds.Width);
        }
    }
}
