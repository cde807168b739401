using System.Numerics;
using LaceStep.Engine.Storage;

namespace LaceStep.Engine.Tweens;

/// <summary>
/// Shakes a vector (a local scale) around the value it finds when it first plays and ends on that
/// value. The shake swings through 2 × max(1, vibrato) legs: each leg runs to a new offset, and the
/// last one back to the original value. Each offset's direction is the previous one reversed and
/// then turned by a random angle of up to <c>randomness</c> degrees, so 0 shakes along one line and
/// 180 in any direction. An offset is the strength times that unit direction, axis by axis, so no
/// axis moves further than its strength; with fade-out the offsets shrink steadily to nothing by the
/// end. The offsets are drawn from the game's random source when the shake first plays.
/// </summary>
public sealed class ShakeTween : TweenBase
{
    private readonly float _duration;
    private readonly Vector3 _strength;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly Vector3[] _offsets;

    private readonly Func<Vector3>? _get;
    private readonly Action<Vector3>? _set;
    private readonly object? _state;
    private readonly Func<object, Vector3>? _getFrom;
    private readonly Action<object, Vector3>? _setFrom;

    internal ShakeTween(
        TweenRunner runner, Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, int vibrato,
        float randomness, bool fadeOut)
        : this(runner, duration, strength, vibrato, randomness, fadeOut)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
    }

    internal ShakeTween(
        TweenRunner runner, object state, Func<object, Vector3> get, Action<object, Vector3> set, float duration,
        Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : this(runner, duration, strength, vibrato, randomness, fadeOut)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _getFrom = get;
        _setFrom = set;
        SetTargetCore(state);
    }

    private ShakeTween(TweenRunner runner, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(runner, Ease.OutQuad)
    {
        _duration = CheckTime(duration, nameof(duration));
        if (!float.IsFinite(strength.X) || !float.IsFinite(strength.Y) || !float.IsFinite(strength.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(strength), strength, "a shake's strength is finite");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(vibrato);
        if (!float.IsFinite(randomness))
        {
            throw new ArgumentOutOfRangeException(nameof(randomness), randomness, "randomness is an angle of 0 to 180 degrees");
        }

        _strength = Vector3.Abs(strength);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        _offsets = new Vector3[2 * Math.Max(1, vibrato)];
    }

    internal override float Duration => _duration;

    /// <summary>The value found when the shake first played, and on which it ends.</summary>
    internal Vector3 Original { get; private set; }

    private protected override void OnFirstPlay()
    {
        Original = Read();
        var random = Runner.Random;
        int legs = _offsets.Length;
        Vector3 direction = RandomDirection(random);
        for (int k = 0; k < legs - 1; k++)
        {
            if (k > 0)
            {
                direction = Turn(-direction, _randomness * random.Value, random);
            }

            float amplitude = _fadeOut ? (float)(legs - 1 - k) / (legs - 1) : 1f;
            _offsets[k] = _strength * direction * amplitude;
        }

        _offsets[legs - 1] = Vector3.Zero;
    }

    private protected override void Evaluate(float loopTime)
    {
        if (loopTime >= _duration)
        {
            Write(Original);
            return;
        }

        // An overshooting ease would run off the legs; the shake keeps to them.
        float x = Math.Clamp(EasedFraction(loopTime), 0f, 1f) * _offsets.Length;
        int leg = Math.Min((int)x, _offsets.Length - 1);
        Vector3 from = leg == 0 ? Vector3.Zero : _offsets[leg - 1];
        Write(Original + Vector3.Lerp(from, _offsets[leg], x - leg));
    }

    private static Vector3 RandomDirection(GameRandom random)
    {
        float z = (2f * random.Value) - 1f;
        float angle = 2f * MathF.PI * random.Value;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    /// <summary>Tilts a unit direction by an angle in degrees toward a random side.</summary>
    private static Vector3 Turn(Vector3 direction, float degrees, GameRandom random)
    {
        Vector3 helper = MathF.Abs(direction.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        Vector3 p = Vector3.Normalize(Vector3.Cross(direction, helper));
        Vector3 q = Vector3.Cross(direction, p);
        float side = 2f * MathF.PI * random.Value;
        Vector3 sideways = (p * MathF.Cos(side)) + (q * MathF.Sin(side));
        float theta = degrees * (MathF.PI / 180f);
        return Vector3.Normalize((direction * MathF.Cos(theta)) + (sideways * MathF.Sin(theta)));
    }

    private Vector3 Read() => _get is not null ? _get() : _getFrom!(_state!);

    private void Write(Vector3 value)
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
}
