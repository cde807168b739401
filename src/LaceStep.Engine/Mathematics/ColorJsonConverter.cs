/*
 * Reads a colour from either of two JSON forms and writes it in one. Strings go through
 * Color.TryParseHex, arrays are gathered number by number, and anything else raises JsonException.
 * Write uses Color.ToHex, so a colour read from an array goes out as a string, its components
 * clamped and rounded to steps of 1/255.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace LaceStep.Engine.Mathematics;

/// <summary>Colours in designer files are "#RRGGBB[AA]" strings or [r, g, b(, a)] arrays.</summary>
internal sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            string text = reader.GetString() ?? "";
            if (Color.TryParseHex(text, out var parsed))
            {
                return parsed;
            }

            throw new JsonException($"'{text}' is not a colour; expected \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        if (reader.TokenType == JsonTokenType.StartArray)
        {
            Span<float> parts = stackalloc float[4];
            // Alpha is preset to opaque, so [1, 0, 0] gives (1, 0, 0, 1) and a fourth number
            // overwrites it.
            parts[3] = 1f;
            int n = 0;
            // Ends with the reader on the closing bracket, where the serializer expects a
            // converter to stop.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (n >= 4 || reader.TokenType != JsonTokenType.Number)
                {
                    throw new JsonException("a colour array holds three or four numbers");
                }

                parts[n++] = reader.GetSingle();
            }

            if (n < 3)
            {
                throw new JsonException("a colour array holds three or four numbers");
            }

            return new Color(parts[0], parts[1], parts[2], parts[3]);
        }

        throw new JsonException("expected a colour");
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToHex());
}
