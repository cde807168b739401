using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.UI;
using LaceStep.Presentation;

namespace LaceStep.UI;

/// <summary>
/// The objects of the on-screen controls, as the main scene built them: the menus, the canvases
/// of the settings page, the toast and the counter, and what shows a state (the sound icons, the
/// labels of the switches, the sliders). Shows the state of the sound and the settings each frame.
/// </summary>
public sealed class ControlsView : Component
{
    public const string SoundLabelOn = "SOUND: ON";
    public const string SoundLabelOff = "SOUND: OFF";
    public const string On = "ON";
    public const string Off = "OFF";

    internal Menu? _pause;
    internal Menu? _settings;
    internal Menu? _finish;
    internal Menu? _lose;
    internal Canvas? _settingsCanvas;
    internal Canvas? _toastCanvas;
    internal Canvas? _counterCanvas;
    internal Image? _toastBack;
    internal Text? _toastText;
    internal Text? _counterText;
    internal Image? _soundIcon;
    internal Text? _soundLabel;
    internal Text? _fullScreenValue;
    internal Text? _reducedMotionValue;
    internal Text? _frameTimeValue;
    internal Text? _edgeSmoothingValue;
    internal SliderControl? _music;
    internal SliderControl? _effects;

    private Color _toastBackColor;
    private Color _toastTextColor;

    protected override void Awake()
    {
        _toastBackColor = _toastBack?.Color ?? Color.White;
        _toastTextColor = _toastText?.Color ?? Color.White;
        Controls.Register(this);
    }

    protected override void OnDestroy() => Controls.Register(null);

    internal void ShowState()
    {
        bool muted = GameSounds.IsMuted;
        if (_soundIcon is { } icon)
        {
            icon.Sprite = muted ? ControlSprites.SoundOff : ControlSprites.SoundOn;
        }

        if (_soundLabel is { } label)
        {
            label.Value = muted ? SoundLabelOff : SoundLabelOn;
        }

        Switch(_fullScreenValue, GameSettings.FullScreen);
        Switch(_reducedMotionValue, GameSettings.ReducedMotion);
        Switch(_frameTimeValue, GameSettings.ShowFrameTime);
        if (_edgeSmoothingValue is { } smoothing)
        {
            smoothing.Value = GraphicsSettings.MsaaName(GameSettings.EdgeSmoothing);
        }
        _music?.Show(GameSettings.MusicVolume);
        _effects?.Show(GameSettings.EffectsVolume);
    }

    internal void FadeToast(float alpha)
    {
        if (_toastBack is { } back)
        {
            back.Color = _toastBackColor.WithAlpha(_toastBackColor.A * alpha);
        }

        if (_toastText is { } text)
        {
            text.Color = _toastTextColor.WithAlpha(_toastTextColor.A * alpha);
        }
    }

    private static void Switch(Text? text, bool on)
    {
        if (text is not null)
        {
            text.Value = on ? On : Off;
        }
    }
}
