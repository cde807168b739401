using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Tweens;

namespace LaceStep.Engine.UI;

/// <summary>Tweens of UI graphics; each has the graphic as its target.</summary>
public static class UiTweens
{
    public static Tween<Color> TweenColor(this Graphic graphic, Color target, float duration) =>
        new(Tween.Runner, graphic, static o => ((Graphic)o).Color, static (o, c) => ((Graphic)o).Color = c, target, duration);

    /// <summary>Fades only the alpha of the colour.</summary>
    public static Tween<float> TweenAlpha(this Graphic graphic, float target, float duration) =>
        new(Tween.Runner, graphic, static o => ((Graphic)o).Color.A,
            static (o, a) => ((Graphic)o).Color = ((Graphic)o).Color.WithAlpha(a), target, duration);

    public static Tween<float> TweenFillAmount(this Image image, float target, float duration) =>
        new(Tween.Runner, image, static o => ((Image)o).FillAmount, static (o, f) => ((Image)o).FillAmount = f, target, duration);
}
