using System.Globalization;

namespace LaceStep.Engine.Storage;

/// <summary>
/// Where the random source stands: its four words. Put back, it gives the same draws from there on,
/// so a level can be built again from the state it started from without the draws before it.
/// </summary>
public readonly record struct GameRandomState(ulong S0, ulong S1, ulong S2, ulong S3)
{
    /// <summary>64 hexadecimal digits, the four words in order.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{S0:x16}{S1:x16}{S2:x16}{S3:x16}");

    /// <summary>Reads <see cref="ToString"/>'s form; a state of all zeros is refused, since the source never leaves it.</summary>
    public static bool TryParse(string text, out GameRandomState state)
    {
        state = default;
        if (text.Length != 64)
        {
            return false;
        }

        var words = new ulong[4];
        for (int i = 0; i < 4; i++)
        {
            if (!ulong.TryParse(text.AsSpan(i * 16, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out words[i]))
            {
                return false;
            }
        }

        state = new GameRandomState(words[0], words[1], words[2], words[3]);
        return (words[0] | words[1] | words[2] | words[3]) != 0;
    }
}
