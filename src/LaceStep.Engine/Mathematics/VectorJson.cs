/*
 * Fills a caller's span from a JSON array whose length must equal the span's; shape only words the
 * error messages.
 */
using System.Text.Json;

namespace LaceStep.Engine.Mathematics;

internal static class VectorJson
{
    public static void ReadArray(ref Utf8JsonReader reader, scoped Span<float> values, string shape)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"expected a vector {shape}");
        }

        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Checked before the store, so an extra element raises JsonException instead of
            // running past the span.
            if (n >= values.Length || reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException($"expected a vector {shape}");
            }

            float f = reader.GetSingle();
            // A number like 1e39 is valid JSON but overflows a float to infinity.
            if (!float.IsFinite(f))
            {
                throw new JsonException($"a vector {shape} holds finite numbers only");
            }

            values[n++] = f;
        }

        // Catches arrays that are too short, which would leave trailing values unset.
        if (n != values.Length)
        {
            throw new JsonException($"expected a vector {shape}");
        }
    }
}
