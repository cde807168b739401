namespace LaceStep.Engine.Tweens;

/// <summary>Evaluates the named eases: t in [0, 1] maps to 0 at the start and 1 at the end.</summary>
internal static class Easing
{
    /// <summary>How far the back eases swing past their ends.</summary>
    public const float DefaultOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2f - t),
        Ease.InBack => InBack(t, overshoot),
        Ease.OutBack => OutBack(t, overshoot),
        Ease.InOutBack => InOutBack(t, overshoot),
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease"),
    };

    private static float InBack(float t, float s) => t * t * (((s + 1f) * t) - s);

    private static float OutBack(float t, float s)
    {
        float u = t - 1f;
        return (u * u * (((s + 1f) * u) + s)) + 1f;
    }

    // Each half is a back ease of its own with the overshoot widened, so the two swings look as
    // strong as a single one.
    private static float InOutBack(float t, float s)
    {
        float s2 = s * 1.525f;
        return t < 0.5f
            ? 0.5f * InBack(t * 2f, s2)
            : 0.5f + (0.5f * OutBack((t * 2f) - 1f, s2));
    }
}
