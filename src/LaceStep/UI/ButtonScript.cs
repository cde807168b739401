using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Events;
using LaceStep.Engine.Tweens;
using LaceStep.Engine.UI;

namespace LaceStep.UI;

/// <summary>
/// Gives a button its feel: it shrinks under the pointer, springs back when let go or left, and
/// raises <see cref="onClick"/> only for a press that was released on it.
/// </summary>
public sealed class ButtonScript : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    public const float PressedRatio = 0.9f;
    public const float Overshoot = 2f;

    internal Transform? button;

    private Vector3 _startScale = Vector3.One;
    private Vector3 _endScale = new(PressedRatio);
    private Tween<Vector3>? _scaleTween;
    private bool _exit;

    public GameEvent onClick { get; } = new();

    /// <summary>True from a press until the pointer leaves or the click is handled.</summary>
    public bool IsPressed => _exit;

    public TweenBase? ScaleTween => _scaleTween;

    protected override void Start()
    {
        if (button is not null)
        {
            _startScale = button.LocalScale;
            _endScale = _startScale * PressedRatio;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _exit = true;
        ScaleTo(_endScale, 0.15f);
    }

    public void OnPointerUp(PointerEventData eventData) => ScaleTo(_startScale, 0.25f);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!_exit)
        {
            return;
        }

        _exit = false;
        ScaleTo(_startScale, 0.25f);
        onClick.Raise();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _exit = false;
        ScaleTo(_startScale, 0.25f);
    }

    protected override void OnDestroy() => _scaleTween?.Kill();

    // One tween is kept per button and played again to each new scale, so a tap makes no tween.
    private void ScaleTo(Vector3 scale, float seconds)
    {
        _scaleTween?.Kill();
        if (button is null)
        {
            return;
        }

        if (!Tween<Vector3>.TryPlayTo(_scaleTween, button, scale, seconds))
        {
            _scaleTween = button.TweenLocalScale(scale, seconds).SetEase(Ease.OutBack, Overshoot);
        }
    }
}
