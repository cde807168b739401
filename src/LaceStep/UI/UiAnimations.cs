using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Events;
using LaceStep.Engine.Tweens;
using LaceStep.Engine.UI;

namespace LaceStep.UI;

/// <summary>
/// Swings a title back and forth about its vertical axis without end, tilted back a little. The
/// swing runs between yaws of 160 and 200 degrees, which would show the title's back: the pages
/// build the title's contents turned half round, so that it faces the player all the way.
/// </summary>
public abstract class TitleSwing : Component
{
    public static readonly Vector3 FirstPose = new(-10f, -200f, 0f);
    public static readonly Vector3 SecondPose = new(-10f, -160f, 0f);

    /// <summary>Each half of the swing takes this long.</summary>
    public const float HalfSeconds = 1.5f;

    private Sequence? _swing;

    public Sequence? Swing => _swing;

    protected override void Awake()
    {
        _swing = Tween.Sequence()
            .Append(Transform.TweenLocalRotation(FirstPose, HalfSeconds).SetEase(Ease.Linear))
            .Append(Transform.TweenLocalRotation(SecondPose, HalfSeconds).SetEase(Ease.Linear))
            .SetLoops(-1);
    }

    protected override void OnDestroy() => _swing?.Kill();
}

public sealed class VictoryTextAnimator : TitleSwing
{
}

public sealed class DefeatTextAnimator : TitleSwing
{
}

/// <summary>The in-game hint: a hand taps, a circle shows the touch, a pair of sneakers jumps.</summary>
public sealed class TapAndReleaseAnimator : Component
{
    public static readonly Vector3 HandDown = new(0f, 0f, 10f);
    public static readonly Vector3 HandUp = new(0f, 0f, 30f);
    public static readonly Vector3 BootsTilt = new(0f, 0f, -10f);

    internal Transform? _boots;
    internal Transform? _hand;
    internal Transform? _circle;

    private Vector3 _bootsStartPosition;
    private Sequence? _bootsSequence;
    private Sequence? _handSequence;

    protected override void Awake()
    {
        _bootsStartPosition = _boots?.LocalPosition ?? Vector3.Zero;
        BootsAnimation();
        HandAnimation();
    }

    /// <summary>The sneakers rise to five times their start height, hang there, and come back.</summary>
    public void BootsAnimation()
    {
        if (_boots is null)
        {
            return;
        }

        if (_bootsSequence is not null)
        {
            // One kept sequence, replayed: the hint runs for the whole game and must not allocate as it loops.
            _bootsSequence.Restart();
            return;
        }

        _bootsSequence = Tween.Sequence()
            .Append(_boots.TweenLocalY(_bootsStartPosition.Y * 5f, 0.5f))
            .Join(_boots.TweenLocalRotation(BootsTilt, 0.5f))
            .AppendInterval(0.5f)
            .Append(_boots.TweenLocalPosition(_bootsStartPosition, 0.2f))
            .Join(_boots.TweenLocalRotation(Vector3.Zero, 0.2f));
    }

    /// <summary>A 2.6 s loop: wait, lift the circle and press the hand, wait, let go and jump.</summary>
    public void HandAnimation()
    {
        if (_hand is null)
        {
            return;
        }

        _handSequence = Tween.Sequence()
            .AppendInterval(1f)
            .AppendCallback(() => _circle?.GameObject.SetActive(false))
            .Append(_hand.TweenLocalRotation(HandDown, 0.3f))
            .AppendInterval(1f)
            .Append(_hand.TweenLocalRotation(HandUp, 0.3f).OnComplete(() =>
            {
                _circle?.GameObject.SetActive(true);
                BootsAnimation();
            }))
            .SetLoops(-1);
    }

    protected override void OnDestroy()
    {
        _bootsSequence?.Kill();
        _handSequence?.Kill();
    }
}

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
    private TweenBase? _scaleTween;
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

    private void ScaleTo(Vector3 scale, float seconds)
    {
        _scaleTween?.Kill();
        if (button is null)
        {
            return;
        }

        _scaleTween = button.TweenLocalScale(scale, seconds).SetEase(Ease.OutBack, Overshoot);
    }
}

/// <summary>Marks a page's background; it has no behaviour of its own.</summary>
public sealed class Background : Component
{
}
