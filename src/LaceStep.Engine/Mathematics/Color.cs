/*
 * Holds a colour as four floats and converts it to and from hex text. TryParseHex and ToHex map
 * each byte straight to a component by 255, with no gamma curve, so a parsed colour prints back as
 * the same digits, except that a full alpha is dropped.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace LaceStep.Engine.Mathematics;

/// <summary>Linear RGBA colour with components in [0, 1].</summary>
[JsonConverter(typeof(ColorJsonConverter))]
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1);
    internal static Color Black => new(0, 0, 0);
    internal static Color Clear => new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>
    /// t is not clamped: 0 gives a, and values outside 0 to 1 extrapolate past the two colours.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t,
        a.G + (b.G - a.G) * t,
        a.B + (b.B - a.B) * t,
        a.A + (b.A - a.A) * t);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    internal static bool TryParseHex(string text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text) || text[0] != '#' || (text.Length != 7 && text.Length != 9))
        {
            return false;
        }

        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }

        // Six digits carry no alpha, so they move up one byte and FF fills the low one: 102030
        // becomes 102030FF.
        if (text.Length == 7)
        {
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    internal string ToHex()
    {
        // Clamping keeps each component to two digits; 0.5 gives 127.5, which rounds to 128, or
        // 80.
        static int C(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return A >= 1f
            ? string.Create(CultureInfo.InvariantCulture, $"#{C(R):X2}{C(G):X2}{C(B):X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{C(R):X2}{C(G):X2}{C(B):X2}{C(A):X2}");
    }
}
