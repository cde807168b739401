using LaceStep.Engine.Tweens;

namespace LaceStep.Engine.Routines;

/// <summary>Yielded by a routine to resume once a tween or sequence has completed or been killed.</summary>
public sealed class WaitForTween(TweenBase tween)
{
    internal TweenBase Tween { get; } = tween;
}
