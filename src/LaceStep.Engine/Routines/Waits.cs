using LaceStep.Engine.Tweens;

namespace LaceStep.Engine.Routines;

/// <summary>Yielded by a routine to wait a number of seconds of game time. Reusable.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine to resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yielded by a routine to resume once a tween or sequence has completed or been killed.</summary>
public sealed class WaitForTween(TweenBase tween)
{
    internal TweenBase Tween { get; } = tween;
}
