using System.Text.Json.Serialization;

namespace LaceStep.Level;

/// <summary>One row of the difficulty table: a level's length in chunk slots and the share of each set, in percent.</summary>
public sealed class ComplexityChance
{
    [JsonPropertyName("LevelLength")]
    public int LevelLength;

    public int Easy;

    public int Middle;

    public int Hard;

    public ComplexityChance()
    {
    }

    public ComplexityChance(int levelLength, int easy, int middle, int hard)
    {
        LevelLength = levelLength;
        Easy = easy;
        Middle = middle;
        Hard = hard;
    }

    public override string ToString() => $"{LevelLength} slots, {Easy}/{Middle}/{Hard}";
}
