using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Tweens;

namespace LaceStep.Presentation;

/// <summary>A looping pulse for any scene object: it swells to 1.2 and settles back to 1, without end.</summary>
public sealed class Bouncer : Component
{
    protected override void Awake()
    {
        var t = Transform;
        Tween.Sequence()
            .Append(t.TweenLocalScale(new Vector3(1.2f), 1f).SetEase(Ease.InBack))
            .Append(t.TweenLocalScale(Vector3.One, 0.5f).SetEase(Ease.OutBack))
            .SetLoops(-1)
            .SetTarget(t);
    }
}
