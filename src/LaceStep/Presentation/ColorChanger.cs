using LaceStep.Engine.Core;
using LaceStep.Engine.Rendering;
using LaceStep.Engine.Storage;

namespace LaceStep.Presentation;

/// <summary>
/// Draws a colour theme at random and applies it: the platforms' shared material, the background's
/// gradient and the scene's fog.
/// </summary>
public static class ColorChanger
{
    private static List<ColorData> _colorDatas = [];
    private static Material? _platformMaterial;
    private static Material? _backgroundMaterial;
    private static ColorData? _activeColorData;
    private static string?[] _themeMessages = [];

    /// <summary>The theme applied last.</summary>
    public static ColorData? ActiveColorData => _activeColorData;

    public static void Init()
    {
        _colorDatas = ColorSettings.GetColorDatas;
        _platformMaterial = ColorSettings.GetPlatformMaterial;
        _backgroundMaterial = ColorSettings.GetBackgroundMaterial;
        ChangeRandomColor();
    }

    /// <summary>Applies a theme drawn uniformly; the last one is not excluded.</summary>
    public static void ChangeRandomColor()
    {
        if (_colorDatas.Count == 0)
        {
            return;
        }

        int index = Rng.Range(0, _colorDatas.Count);
        _activeColorData = _colorDatas[index];
        SetColor();
        Engine.Diagnostics.Log.Info(ThemeMessage(index));
    }

    /// <summary>The log's line for a theme, made once per theme: the log keeps the string it is given.</summary>
    private static string ThemeMessage(int index)
    {
        if (_themeMessages.Length != _colorDatas.Count)
        {
            _themeMessages = new string?[_colorDatas.Count];
        }

        return _themeMessages[index] ??= $"colour theme {index + 1} of {_colorDatas.Count}";
    }

    private static void SetColor()
    {
        var theme = _activeColorData!;
        if (_platformMaterial is not null)
        {
            _platformMaterial.Color = theme.PlatformColor;
        }

        if (_backgroundMaterial is not null)
        {
            _backgroundMaterial.SetColor(SharedMaterials.ColorBot, theme.TopGradient);
            _backgroundMaterial.SetColor(SharedMaterials.ColorTop, theme.BottomGradient);
        }

        var look = Runtime.Require().ActiveScene.RenderSettings;
        look.FogColor = theme.Fog;

        // The window draws the sky from the scene's settings; they follow the background material.
        if (_backgroundMaterial is not null)
        {
            look.BackgroundBottom = _backgroundMaterial.GetColor(SharedMaterials.ColorBot);
            look.BackgroundTop = _backgroundMaterial.GetColor(SharedMaterials.ColorTop);
        }
    }

    internal static void ResetStatics()
    {
        _colorDatas = [];
        _platformMaterial = null;
        _backgroundMaterial = null;
        _activeColorData = null;
        _themeMessages = [];
    }
}
