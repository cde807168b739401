using System.Text.Json;
using System.Text.Json.Serialization;

namespace LaceStep.Engine.Tweens;

/// <summary>How a curve runs between two keys.</summary>
public enum CurveMode
{
    /// <summary>Straight lines between the keys.</summary>
    Linear,

    /// <summary>Cubic Hermite segments through the keys, shaped by the keys' slopes.</summary>
    Smooth,
}

/// <summary>
/// A key of a curve: a value at a time, with optional slopes (value per time) on either side. A
/// smooth curve fills in a missing slope: flat at the first and last key, and the slope between
/// the two neighbours at a key inside.
/// </summary>
public readonly record struct CurveKey(float Time, float Value, float? InSlope = null, float? OutSlope = null);

/// <summary>
/// A designer-drawn curve over normalised time, used as an ease. Before the first key it holds the
/// first value, after the last key the last value. In designer files it is either a list of keys,
/// <c>[{"t": 0, "v": 0}, {"t": 1, "v": 1}]</c> (smooth), or an object
/// <c>{"mode": "Linear", "keys": [...]}</c>; a key may give slopes as <c>"in"</c> and <c>"out"</c>.
/// </summary>
[JsonConverter(typeof(CurveJsonConverter))]
public sealed class Curve
{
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
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value)
                || !float.IsFinite(k.InSlope ?? 0f) || !float.IsFinite(k.OutSlope ?? 0f))
            {
                throw new ArgumentException($"curve key {i} holds a number that is not finite", nameof(keys));
            }

            if (i > 0 && k.Time <= keys[i - 1].Time)
            {
                throw new ArgumentException(
                    $"curve key {i} at time {k.Time} does not come after key {i - 1} at time {keys[i - 1].Time}",
                    nameof(keys));
            }

            _times[i] = k.Time;
            _values[i] = k.Value;
        }

        for (int i = 0; i < n; i++)
        {
            float auto = 0f;
            if (i > 0 && i < n - 1)
            {
                auto = (_values[i + 1] - _values[i - 1]) / (_times[i + 1] - _times[i - 1]);
            }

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

/// <summary>Reads and writes curves in the two designer forms; a bad key is an error naming it.</summary>
internal sealed class CurveJsonConverter : JsonConverter<Curve>
{
    public override Curve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var mode = CurveMode.Smooth;
        List<CurveKey>? keys = null;
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            keys = ReadKeys(ref reader);
        }
        else if (reader.TokenType == JsonTokenType.StartObject)
        {
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string name = reader.GetString() ?? "";
                reader.Read();
                if (name.Equals("mode", StringComparison.OrdinalIgnoreCase))
                {
                    string text = reader.TokenType == JsonTokenType.String ? reader.GetString() ?? "" : "";
                    if (!Enum.TryParse(text, ignoreCase: true, out mode) || !Enum.IsDefined(mode))
                    {
                        throw new JsonException($"curve mode '{text}' is not one of Linear, Smooth");
                    }
                }
                else if (name.Equals("keys", StringComparison.OrdinalIgnoreCase))
                {
                    if (reader.TokenType != JsonTokenType.StartArray)
                    {
                        throw new JsonException("a curve's keys are a list");
                    }

                    keys = ReadKeys(ref reader);
                }
                else
                {
                    throw new JsonException($"a curve has no property '{name}' (expected mode, keys)");
                }
            }
        }
        else
        {
            throw new JsonException("expected a curve: a list of keys or an object with keys");
        }

        if (keys is null || keys.Count == 0)
        {
            throw new JsonException("a curve needs at least one key");
        }

        try
        {
            return new Curve(mode, [.. keys]);
        }
        catch (ArgumentException ex)
        {
            throw new JsonException(ex.Message.Split(" (Parameter", 2)[0], ex);
        }
    }

    private static List<CurveKey> ReadKeys(ref Utf8JsonReader reader)
    {
        var keys = new List<CurveKey>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException($"curve key {keys.Count} is not an object like {{\"t\": 0, \"v\": 0}}");
            }

            float? t = null;
            float? v = null;
            float? inSlope = null;
            float? outSlope = null;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string name = reader.GetString() ?? "";
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number)
                {
                    throw new JsonException($"curve key {keys.Count}: '{name}' must be a number");
                }

                float number = reader.GetSingle();
                switch (name.ToLowerInvariant())
                {
                    case "t":
                        t = number;
                        break;
                    case "v":
                        v = number;
                        break;
                    case "in":
                        inSlope = number;
                        break;
                    case "out":
                        outSlope = number;
                        break;
                    default:
                        throw new JsonException($"curve key {keys.Count} has no property '{name}' (expected t, v, in, out)");
                }
            }

            if (t is null || v is null)
            {
                throw new JsonException($"curve key {keys.Count} needs both \"t\" and \"v\"");
            }

            keys.Add(new CurveKey(t.Value, v.Value, inSlope, outSlope));
        }

        return keys;
    }

    public override void Write(Utf8JsonWriter writer, Curve value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("mode", value.Mode.ToString());
        writer.WriteStartArray("keys");
        for (int i = 0; i < value.KeyCount; i++)
        {
            var k = value.GetKey(i);
            writer.WriteStartObject();
            writer.WriteNumber("t", k.Time);
            writer.WriteNumber("v", k.Value);
            writer.WriteNumber("in", k.InSlope ?? 0f);
            writer.WriteNumber("out", k.OutSlope ?? 0f);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
