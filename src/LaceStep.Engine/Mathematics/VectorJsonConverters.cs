/*
 * Converts two- and three-component vectors to and from plain JSON arrays. Each Read
 * stack-allocates a span of the exact component count and has VectorJson.ReadArray fill it, so the
 * span's length decides how many numbers are accepted. Each Write emits the components in the
 * order Read takes them, so the two must change together.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace LaceStep.Engine.Mathematics;

/// <summary>Vectors in designer files are arrays of numbers: [x, y, z].</summary>
internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    /// <summary>
    /// A wrong count, a non-number or an overflowing value surfaces as JsonException from
    /// ReadArray, so the indexing below sees three filled slots.
    /// </summary>
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[3];
        VectorJson.ReadArray(ref reader, v, "[x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        // The writer throws ArgumentException for NaN or infinity, so such a vector fails on
        // saving, just as Read rejects non-finite values on loading.
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}

/// <summary>Two-component vectors in designer files: [x, y].</summary>
internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Two slots make ReadArray reject [1, 2, 3] rather than drop the third number.
        Span<float> v = stackalloc float[2];
        VectorJson.ReadArray(ref reader, v, "[x, y]");
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}

/// <summary>
/// Shared array reader behind both converters; it starts on the opening bracket and finishes on the
/// closing one, as the serializer requires of a converter.
/// </summary>
internal static class VectorJson
{
    public static void ReadArray(ref Utf8JsonReader reader, scoped Span<float> values, string shape)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"expected a vector {shape}");
        }

        int n = 0;
        // Nested arrays, strings and nulls inside the array fail the number test below.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (n >= values.Length || reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException($"expected a vector {shape}");
            }

            float f = reader.GetSingle();
            if (!float.IsFinite(f))
            {
                throw new JsonException($"a vector {shape} holds finite numbers only");
            }

            values[n++] = f;
        }

        // Too many elements were refused in the loop, so a mismatch here means too few.
        if (n != values.Length)
        {
            throw new JsonException($"expected a vector {shape}");
        }
    }
}
