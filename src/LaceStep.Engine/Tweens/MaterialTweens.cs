/*
 * Builds tweens that reach a material's colour through closures, so the start value is read when
 * the tween first plays, not when it is made.
 */
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Rendering;

namespace LaceStep.Engine.Tweens;

/// <summary>Tweens of a material's named colours; each has the material as its target.</summary>
public static class MaterialTweens
{
    public static Tween<Color> TweenColor(this Material material, Color target, float duration, string property = Material.MainColor)
    {
        // Checked here because the closures would otherwise fail only once the tween plays, away
        // from the faulty call.
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        return Tween.To(() => material.GetColor(property), c => material.SetColor(property, c), target, duration)
            .SetTarget(material);
    }

    /// <summary>Fades only the alpha of a named colour.</summary>
    public static Tween<float> TweenAlpha(this Material material, float target, float duration, string property = Material.MainColor)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        // The setter reads the colour again on each write and replaces only its alpha, so red,
        // green and blue changed elsewhere during the fade are kept.
        return Tween.To(
                () => material.GetColor(property).A,
                a => material.SetColor(property, material.GetColor(property).WithAlpha(a)),
                target,
                duration)
            .SetTarget(material);
    }
}
