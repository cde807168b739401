using System.Numerics;
using System.Runtime.CompilerServices;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;

namespace LaceStep.Engine.Tweens;

/// <summary>
/// Drives one value (a float, a vector, a colour or a rotation) from the value it finds when it
/// first plays to a target. Rotations take the shortest way.
/// </summary>
public sealed class Tween<T> : TweenBase where T : struct
{
    private float _duration;
    private readonly Func<T>? _get;
    private readonly Action<T>? _set;

    // The engine's own factories read and write through static accessors and a state object, so
    // making a tween on a transform creates no closure.
    private readonly object? _state;
    private readonly Func<object, T>? _getFrom;
    private readonly Action<object, T>? _setFrom;

    internal Tween(TweenRunner runner, Func<T> get, Action<T> set, T target, float duration)
        : base(runner, Ease.OutQuad)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        EndValue = target;
        _duration = CheckTime(duration, nameof(duration));
        CheckType();
    }

    internal Tween(TweenRunner runner, object state, Func<object, T> get, Action<object, T> set, T target, float duration)
        : base(runner, Ease.OutQuad)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _getFrom = get;
        _setFrom = set;
        EndValue = target;
        _duration = CheckTime(duration, nameof(duration));
        SetTargetCore(state);
        CheckType();
    }

    internal override float Duration => _duration;

    /// <summary>The value found when the tween first played.</summary>
    internal T StartValue { get; private set; }

    internal T EndValue { get; private set; }

    /// <summary>
    /// Plays the tween again from the value it finds then, to a new target over a new duration, as
    /// a new tween of the same value would, without making one. Refused inside a sequence.
    /// </summary>
    public void PlayTo(T target, float duration)
    {
        float checkedDuration = CheckTime(duration, nameof(duration));
        Restart();
        EndValue = target;
        _duration = checkedDuration;
    }

    /// <summary>
    /// Plays a kept tween again with <see cref="PlayTo"/> when there is one and it drives
    /// <paramref name="on"/>; false when there is none or it drives something else, and the caller
    /// makes a new one. Code that plays the same tween over and over keeps it this way.
    /// </summary>
    public static bool TryPlayTo([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Tween<T>? kept, object on, T target, float duration)
    {
        if (kept is null || !ReferenceEquals(kept._state, on))
        {
            return false;
        }

        kept.PlayTo(target, duration);
        return true;
    }

    /// <summary>
    /// Sets the value the tween drives to the next time it plays from its start, so a kept tween or
    /// a kept sequence holding it can be replayed to a new target. Allowed before the tween first
    /// plays and once it (or its sequence) has ended or was killed; refused while it plays.
    /// </summary>
    public void Retarget(T target)
    {
        if (HasStarted && IsActive)
        {
            throw new InvalidOperationException($"{this} is playing; it takes a new target once it has ended or was killed");
        }

        EndValue = target;
    }

    private protected override void OnFirstPlay() => StartValue = Read();

    private protected override void Evaluate(float loopTime)
    {
        if (loopTime >= _duration)
        {
            Write(EndValue);
            return;
        }

        Write(Interpolate(StartValue, EndValue, EasedFraction(loopTime)));
    }

    private T Read() => _get is not null ? _get() : _getFrom!(_state!);

    private void Write(T value)
    {
        if (_set is not null)
        {
            _set(value);
        }
        else
        {
            _setFrom!(_state!, value);
        }
    }

    private static void CheckType()
    {
        if (typeof(T) != typeof(float) && typeof(T) != typeof(Vector3) && typeof(T) != typeof(Color)
            && typeof(T) != typeof(Quaternion))
        {
            throw new NotSupportedException($"no tween drives a {typeof(T).Name}");
        }
    }

    // The type tests fold away when the JIT specialises the method for each value type.
    private static T Interpolate(T a, T b, float t)
    {
        if (typeof(T) == typeof(float))
        {
            float fa = Unsafe.As<T, float>(ref a);
            float r = fa + ((Unsafe.As<T, float>(ref b) - fa) * t);
            return Unsafe.As<float, T>(ref r);
        }

        if (typeof(T) == typeof(Vector3))
        {
            var r = Vector3.Lerp(Unsafe.As<T, Vector3>(ref a), Unsafe.As<T, Vector3>(ref b), t);
            return Unsafe.As<Vector3, T>(ref r);
        }

        if (typeof(T) == typeof(Color))
        {
            var r = Color.Lerp(Unsafe.As<T, Color>(ref a), Unsafe.As<T, Color>(ref b), t);
            return Unsafe.As<Color, T>(ref r);
        }

        // Slerp turns the short way: it flips the target when the two lie more than half a turn apart.
        var q = Quaternion.Normalize(Quaternion.Slerp(Unsafe.As<T, Quaternion>(ref a), Unsafe.As<T, Quaternion>(ref b), t));
        return Unsafe.As<Quaternion, T>(ref q);
    }
}

/// <summary>
/// Game code's entry point to the tweens of the current runtime. Every tween made here plays at
/// once; put it in a sequence in the same frame to have the sequence control it instead.
/// </summary>
public static class Tween
{
    internal static Tween<float> To(Func<float> get, Action<float> set, float target, float duration) =>
        new(Runner, get, set, target, duration);

    internal static Tween<Vector3> To(Func<Vector3> get, Action<Vector3> set, Vector3 target, float duration) =>
        new(Runner, get, set, target, duration);

    internal static Tween<Color> To(Func<Color> get, Action<Color> set, Color target, float duration) =>
        new(Runner, get, set, target, duration);

    /// <summary>A rotation to the orientation given by Euler angles in degrees, reached the shortest way.</summary>
    internal static Tween<Quaternion> Rotate(Func<Quaternion> get, Action<Quaternion> set, Vector3 eulerDegrees, float duration) =>
        new(Runner, get, set, Euler.ToQuaternion(eulerDegrees), duration);

    /// <summary>A shake of a vector value around the value found when it first plays; see <see cref="ShakeTween"/>.</summary>
    internal static ShakeTween Shake(
        Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        new(Runner, get, set, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>A new, empty sequence; it starts playing with the next tween update.</summary>
    public static Sequence Sequence() => new(Runner);

    /// <summary>
    /// Kills (or completes) every playing tween and sequence whose target is <paramref name="target"/>,
    /// or, for a scene object, one of its transform or components. Returns how many were found.
    /// </summary>
    internal static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    /// <summary>Kills every playing tween and sequence.</summary>
    internal static void KillAll() => Runner.KillAll();

    /// <summary>Number of tweens and sequences playing on their own (not inside a sequence).</summary>
    internal static int PlayingCount => Runner.PlayingCount;

    internal static TweenRunner Runner => Runtime.Require().Tweens;
}
