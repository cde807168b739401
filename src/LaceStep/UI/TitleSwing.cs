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

    protected override void Awake()
    {
        _swing = Tween.Sequence()
            .Append(Transform.TweenLocalRotation(FirstPose, HalfSeconds).SetEase(Ease.Linear))
            .Append(Transform.TweenLocalRotation(SecondPose, HalfSeconds).SetEase(Ease.Linear))
            .SetLoops(-1);
    }

    protected override void OnDestroy() => _swing?.Kill();
}
