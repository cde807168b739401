using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Tweens;

namespace LaceStep.UI;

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
