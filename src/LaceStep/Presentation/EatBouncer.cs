using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Tweens;

namespace LaceStep.Presentation;

/// <summary>
/// The one clock of the food's bounce: a scene object whose scale loops between a resting and a
/// squeezed value. The visibility manager copies its scale onto every visible food item, so all
/// food pulses in step without a tween per item.
/// </summary>
public sealed class EatBouncer : Component
{
    private static EatBouncer? _instance;

    /// <summary>Easing of both halves of the loop; runs from 0 at time 0 to 1 at time 1.</summary>
    internal Curve _ease = new(CurveMode.Smooth, new CurveKey(0f, 0f), new CurveKey(1f, 1f));

    /// <summary>The squeezed scale.</summary>
    internal Vector3 _bounceeMax = new(0.9f, 1.1f, 0.9f);

    /// <summary>The resting scale.</summary>
    internal Vector3 _bounceMix = Vector3.One;

    /// <summary>Seconds of each half of the loop.</summary>
    internal float _bounceTime = 0.1f;

    private Sequence? _bounce;

    /// <summary>The bouncer's current local scale; one when the scene has no bouncer.</summary>
    public static Vector3 GetScale => _instance ? _instance!.Transform.LocalScale : Vector3.One;

    public static bool IsBouncing => _instance && _instance!._bounce is { IsActive: true };

    protected override void Awake()
    {
        _instance = this;
        var t = Transform;
        _bounce = Tween.Sequence()
            .Append(t.TweenLocalScale(_bounceeMax, _bounceTime).SetEase(_ease))
            .Append(t.TweenLocalScale(_bounceMix, _bounceTime).SetEase(_ease))
            .SetLoops(-1)
            .SetTarget(t);
    }

    internal static void ResetStatics() => _instance = null;
}
