/*
 * Turns JSON into a Curve and back. Read accepts a bare list of keys or an object with a mode and
 * keys, hands both lists to ReadKeys, and builds the curve only once the whole value is read.
 * Shape errors are found here, while the order and finiteness of the keys are left to Curve's
 * constructor. Write gives the object form only, with the slopes the curve worked out.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace LaceStep.Engine.Tweens;

/// <summary>Reads and writes curves in the two designer forms; a bad key is an error naming it.</summary>
internal sealed class CurveJsonConverter : JsonConverter<Curve>
{
    public override Curve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Stays in force for the list form, which has no place for a mode, and for an object that
        // names none.
        var mode = CurveMode.Smooth;
        List<CurveKey>? keys = null;
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            keys = ReadKeys(ref reader);
        }
        else if (reader.TokenType == JsonTokenType.StartObject)
        {
            // Each pass starts on a property name and ends on the last token of its value, so the
            // next Read lands on another name or the closing brace. Mode and keys may come in
            // either order.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string name = reader.GetString() ?? "";
                reader.Read();
                if (name.Equals("mode", StringComparison.OrdinalIgnoreCase))
                {
                    string text = reader.TokenType == JsonTokenType.String ? reader.GetString() ?? "" : "";
                    // TryParse also accepts digits, so "7" would pass as a mode without the
                    // IsDefined check, while "1" is read as Smooth. A value that is not a string
                    // becomes empty text and fails here.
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
            // ResourceLoader turns only a JsonException into an error with file and line, so the
            // constructor's exception is converted. The split drops the " (Parameter 'keys')" that
            // .NET adds to the message.
            throw new JsonException(ex.Message.Split(" (Parameter", 2)[0], ex);
        }
    }

    /// <summary>
    /// Expects the reader on the opening bracket and leaves it on the closing one, as both callers
    /// in Read need.
    /// </summary>
    private static List<CurveKey> ReadKeys(ref Utf8JsonReader reader)
    {
        var keys = new List<CurveKey>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                // A key is added only when complete, so Count is the zero-based index of the one
                // being read, the same numbering the constructor's messages use.
                throw new JsonException($"curve key {keys.Count} is not an object like {{\"t\": 0, \"v\": 0}}");
            }

            // Null means not given, which keeps an explicit 0 apart from a missing field. A
            // missing slope is passed on as null for the constructor to fill in: with values 0, 2,
            // 2 at times 0, 1, 2 the middle key gets (2 - 0) / (2 - 0) = 1.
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
            // GetKey returns slopes already filled in, so automatic ones are written as plain
            // numbers. Read back, they give the same curve, but no longer follow the neighbouring
            // keys if those are edited in the file.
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
