using LaceStep.Engine.Mathematics;

namespace LaceStep.Presentation;

/// <summary>
/// One colour theme. The background takes the two gradient colours crossed: the theme's
/// <see cref="TopGradient"/> goes to the background's "_ColorBot" (the bottom of the sky) and
/// <see cref="BottomGradient"/> to "_ColorTop".
/// </summary>
public sealed class ColorData
{
    public Color Fog;

    public Color TopGradient;

    public Color BottomGradient;

    public Color PlatformColor;

    public ColorData()
    {
    }

    public ColorData(Color fog, Color topGradient, Color bottomGradient, Color platformColor)
    {
        Fog = fog;
        TopGradient = topGradient;
        BottomGradient = bottomGradient;
        PlatformColor = platformColor;
    }
}
