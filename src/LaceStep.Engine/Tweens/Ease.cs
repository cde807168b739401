namespace LaceStep.Engine.Tweens;

/// <summary>Named easing functions over normalised time.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InBack,
    OutBack,
    InOutBack,
}

/// <summary>Evaluates the named eases: t in [0, 1] maps to 0 at the start and 1 at the end.</summary>
public static class Easing
{
    /// <summary>How far the back eases swing past their ends.</summary>
    public const float DefaultOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InBack:
                return t * t * (((overshoot + 1f) * t) - overshoot);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return (u * u * (((overshoot + 1f) * u) + overshoot)) + 1f;
            }

            case Ease.InOutBack:
            {
                // Each half is a back ease of its own with the overshoot widened, so the two swings
                // look as strong as a single one.
                float s = overshoot * 1.525f;
                float u = t * 2f;
                if (u < 1f)
                {
                    return 0.5f * (u * u * (((s + 1f) * u) - s));
                }

                u -= 2f;
                return 0.5f * ((u * u * (((s + 1f) * u) + s)) + 2f);
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        }
    }
}
