/*
 * Checks named eases and keyed curves against values worked out by hand, to five decimals.
 * Evaluation depends only on its arguments, so no host or frames are needed. Curves are first
 * built in code, then read from JSON with the loader's options, and last, malformed JSON must be
 * refused with a message that points at the fault.
 */
using System.Text.Json;
using LaceStep.Engine.Storage;
using LaceStep.Engine.Tweens;

namespace LaceStep.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// Out-Quad at 0.25 is 1 - 0.75 * 0.75 = 0.4375. In-Back at 0.5 with the default overshoot
    /// 1.70158 is 0.25 * (2.70158 * 0.5 - 1.70158) = -0.0876975, so results may leave the range 0
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.0996818f)]
    public void Named_eases_have_their_textbook_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Every_named_ease_starts_at_zero_and_ends_at_one()
    {
        // Going through the enum covers an ease added later without a new data row.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        }
    }

    [Fact]
    public void Back_overshoot_can_be_chosen()
    {
        // With no overshoot In-Back is a plain cube.
        Assert.Equal(0.125f, Easing.Evaluate(Ease.InBack, 0.5f, overshoot: 0f), 5);
    }

    /// <summary>
    /// Times outside the keys hold the nearest end: -1 gives 0 and 2 gives 0.5. At 0.75, halfway
    /// between the last two keys, the value is halfway from 1 to 0.5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(2f, 0.5f)]
    public void Linear_curve_runs_straight_between_keys_and_holds_its_ends(float t, float expected)
    {
        var curve = new Curve(CurveMode.Linear, new CurveKey(0, 0), new CurveKey(0.5f, 1), new CurveKey(1, 0.5f));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    /// <summary>
    /// Slopes left out count as flat, which gives 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 =
    /// 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Smooth_curve_without_slopes_eases_in_and_out(float t, float expected)
    {
        var curve = new Curve(CurveMode.Smooth, new CurveKey(0, 0), new CurveKey(1, 1));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void Smooth_curve_follows_given_slopes()
    {
        // Slope 1 on both ends of a 0..1 key pair is the straight line.
        var curve = new Curve(CurveMode.Smooth, new CurveKey(0, 0, OutSlope: 1), new CurveKey(1, 1, InSlope: 1));
        Assert.Equal(0.3f, curve.Evaluate(0.3f), 5);
    }

    /// <summary>
    /// A bare array of keys means a smooth curve, and property names match in either case.
    /// </summary>
    [Theory]
    [InlineData("""[{"t":0,"v":0},{"t":1,"v":1}]""", CurveMode.Smooth, 0.25f, 0.15625f)]
    [InlineData("""{"mode":"linear","keys":[{"t":0,"v":0},{"t":1,"v":1}]}""", CurveMode.Linear, 0.25f, 0.25f)]
    [InlineData("""{"Keys":[{"T":0,"V":1,"out":0},{"t":1,"v":0,"in":0}]}""", CurveMode.Smooth, 0.5f, 0.5f)]
    public void Curves_load_from_designer_json(string json, CurveMode mode, float t, float expected)
    {
        var curve = JsonSerializer.Deserialize<Curve>(json, ResourceLoader.JsonOptions)!;
        Assert.Equal(mode, curve.Mode);
        Assert.Equal(expected, curve.Evaluate(t), 5);

        // Written with the default options but read with the loader's, so the written form must be
        // one the loader accepts.
        var again = JsonSerializer.Deserialize<Curve>(JsonSerializer.Serialize(curve), ResourceLoader.JsonOptions)!;
        Assert.Equal(curve.Evaluate(t), again.Evaluate(t), 5);
    }

    /// <summary>
    /// Key numbers in the messages count from zero: "key 1" is the second key, refused because it
    /// repeats time 0.
    /// </summary>
    [Theory]
    [InlineData("[]", "at least one key")]
    [InlineData("""[{"t":0,"v":0},{"t":0,"v":1}]""", "key 1")]
    [InlineData("""[{"t":0}]""", "key 0 needs both")]
    [InlineData("""[{"t":0,"v":0,"w":1}]""", "'w'")]
    [InlineData("""{"mode":"bouncy","keys":[{"t":0,"v":0}]}""", "bouncy")]
    [InlineData("""{"keyz":[]}""", "'keyz'")]
    [InlineData("3", "expected a curve")]
    public void Bad_curve_json_says_what_is_wrong(string json, string fragment)
    {
        var ex = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Curve>(json, ResourceLoader.JsonOptions));
        Assert.Contains(fragment, ex.Message, StringComparison.Ordinal);
    }
}
