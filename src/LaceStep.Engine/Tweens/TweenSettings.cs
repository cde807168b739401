namespace LaceStep.Engine.Tweens;

/// <summary>Fluent settings shared by tweens and sequences; each returns the tween it was given.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : TweenBase
    {
        tween.SetEaseCore(ease, Easing.DefaultOvershoot);
        return tween;
    }

    /// <summary>A back ease with its own overshoot.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : TweenBase
    {
        tween.SetEaseCore(ease, overshoot);
        return tween;
    }

    /// <summary>A designer curve over normalised time as the ease.</summary>
    public static T SetEase<T>(this T tween, Curve curve) where T : TweenBase
    {
        tween.SetCurveCore(curve);
        return tween;
    }

    /// <summary>Waits this many seconds before the first loop (before it joins a sequence).</summary>
    internal static T SetDelay<T>(this T tween, float seconds) where T : TweenBase
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Plays this many loops, each from the start; -1 loops without end (before it joins a sequence).</summary>
    public static T SetLoops<T>(this T tween, int loops) where T : TweenBase
    {
        tween.SetLoopsCore(loops);
        return tween;
    }

    /// <summary>Runs once the tween reaches its end; a killed tween never runs it. Replaces an earlier one.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : TweenBase
    {
        tween.SetOnCompleteCore(callback);
        return tween;
    }

    /// <summary>Ties the tween to an object: <see cref="Tween.Kill(object, bool)"/> finds it by that object.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : TweenBase
    {
        tween.SetTargetCore(target);
        return tween;
    }
}
