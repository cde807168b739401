using System.Text.Json.Serialization;

namespace LaceStep.Engine.Tweens;

/// <summary>
/// A designer-drawn curve over normalised time, used as an ease. Before the first key it holds the
/// first value, after the last key the last value. In designer files it is either a list of keys,
/// <c>[{"t": 0, "v": 0}, {"t": 1, "v": 1}]</c> (smooth), or an object
/// <c>{"mode": "Linear", "keys": [...]}</c>; a key may give slopes as <c>"in"</c> and <c>"out"</c>.
/// </summary>
[JsonConverter(typeof(CurveJsonConverter))]
public sealed class Curve
{
    /// <summary>
    /// Index i means the same key in all four arrays. Evaluate relies on at least one key and on
    /// strictly rising times, both ensured by the constructor.
    /// </summary>
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly float[] _inSlopes;
    private readonly float[] _outSlopes;

    public Curve(CurveMode mode, params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("a curve needs at least one key", nameof(keys));
        }

        int n = keys.Length;
        _times = new float[n];
        _values = new float[n];
        _inSlopes = new float[n];
        _outSlopes = new float[n];
        for (int i = 0; i < n; i++)
        {
            var k = keys[i];
            // A missing slope is tested as 0 and so passes. NaN has to be stopped here, because
            // the order test below is false for it.
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value)
                || !float.IsFinite(k.InSlope ?? 0f) || !float.IsFinite(k.OutSlope ?? 0f))
            {
                throw new ArgumentException($"curve key {i} holds a number that is not finite", nameof(keys));
            }

            // Strictly rising times keep every segment's span above zero, so neither the slopes
            // below nor Evaluate divide by zero. Two keys at 0.5 are refused, so a curve cannot
            // jump at one instant.
            if (i > 0 && k.Time <= keys[i - 1].Time)
            {
                throw new ArgumentException(
                    $"curve key {i} at time {k.Time} does not come after key {i - 1} at time {keys[i - 1].Time}",
                    nameof(keys));
            }

            _times[i] = k.Time;
            _values[i] = k.Value;
        }

        // Slopes need a second pass, since an inner key looks at the value and time of the key
        // after it.
        for (int i = 0; i < n; i++)
        {
            float auto = 0f;
            if (i > 0 && i < n - 1)
            {
                // The key's own value plays no part: for keys (0, 0), (0.25, 1), (1, 2) the middle
                // slope is (2 - 0) / (1 - 0) = 2.
                auto = (_values[i + 1] - _values[i - 1]) / (_times[i + 1] - _times[i - 1]);
            }

            // Each side falls back on its own, so a key giving only one slope keeps the automatic
            // one on the other side and may form a corner.
            _inSlopes[i] = keys[i].InSlope ?? auto;
            _outSlopes[i] = keys[i].OutSlope ?? auto;
        }

        Mode = mode;
    }

    internal CurveMode Mode { get; }

    internal int KeyCount => _times.Length;

    internal CurveKey GetKey(int index) => new(_times[index], _values[index], _inSlopes[index], _outSlopes[index]);

    /// <summary>The curve's value at time <paramref name="t"/>.</summary>
    internal float Evaluate(float t)
    {
        int last = _times.Length - 1;
        if (!(t > _times[0]))
        {
            return _values[0];
        }

        if (t >= _times[last])
        {
            return _values[last];
        }

        int i = 0;
        while (_times[i + 1] <= t)
        {
            i++;
        }

        float t0 = _times[i];
        float span = _times[i + 1] - t0;
        float s = (t - t0) / span;
        float v0 = _values[i];
        float v1 = _values[i + 1];
        if (Mode == CurveMode.Linear)
        {
            return v0 + ((v1 - v0) * s);
        }

        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (h00 * v0) + (h10 * span * _outSlopes[i]) + (h01 * v1) + (h11 * span * _inSlopes[i + 1]);
    }
}
