using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Tweens;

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

    /// <summary>With reduced motion the title swings a quarter as far, half as fast, slowing at the ends.</summary>
    public static readonly Vector3 CalmFirstPose = new(-10f, -185f, 0f);
    public static readonly Vector3 CalmSecondPose = new(-10f, -175f, 0f);

    private bool _calm;

    /// <summary>Whether the swing is the calm one of reduced motion.</summary>
    public bool IsCalm => _calm;

    protected override void Awake() => Build(Core.GameSettings.ReducedMotion);

    protected override void OnEnable() => Update();

    /// <summary>A change of the setting takes the swing to the other kind from the next frame.</summary>
    protected override void Update()
    {
        if (_swing is not null && _calm != Core.GameSettings.ReducedMotion)
        {
            _swing?.Kill();
            Build(!_calm);
        }
    }

    private void Build(bool calm)
    {
        _calm = calm;
        if (calm)
        {
            Transform.LocalEulerAngles = CalmSecondPose;
        }

        var ease = calm ? Ease.OutQuad : Ease.Linear;
        float half = calm ? HalfSeconds * 2f : HalfSeconds;
        _swing = Tween.Sequence()
            .Append(Transform.TweenLocalRotation(calm ? CalmFirstPose : FirstPose, half).SetEase(ease))
            .Append(Transform.TweenLocalRotation(calm ? CalmSecondPose : SecondPose, half).SetEase(ease))
            .SetLoops(-1);
    }

    protected override void OnDestroy() => _swing?.Kill();
}
