using System.Globalization;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Input;
using LaceStep.Game;
using LaceStep.Presentation;

namespace LaceStep.UI;

/// <summary>
/// The controls a player sees and walks: the HUD's pause and sound buttons, the pause panel, the
/// settings page, the toast that says what the sound did and the frame time counter. Every frame,
/// paused or not, it carries out the menus' keys: the focus ring moves over the controls of the
/// open menu (the settings page over the pause panel, the pause panel over an end page), a press
/// presses the focused control, back goes back. Pointer presses on the controls arrive as clicks.
/// </summary>
public static class Controls
{
    /// <summary>How long the toast shows, its fade included.</summary>
    public const float ToastSeconds = 1.4f;

    private const float ToastFade = 0.3f;

    /// <summary>Frame time averaged over this long before the counter shows it again.</summary>
    private const float CounterSeconds = 0.5f;

    public const string SoundOff = "SOUND OFF";
    public const string SoundOn = "SOUND ON";

    private static readonly string[] s_counterTexts = new string[1000];

    private static ControlsView? _view;
    private static bool _settingsOpen;
    private static bool _ringShown;
    private static Menu? _openMenu;
    private static float _toastLeft;
    private static float _counterTime;
    private static int _counterFrames;
    private static float _effectsHeard;

    /// <summary>Whether the settings page is open (over the pause panel).</summary>
    public static bool SettingsOpen => _settingsOpen;

    /// <summary>The menu the keys walk now, or null in play.</summary>
    public static Menu? OpenMenu => _openMenu;

    /// <summary>Whether the focus ring shows: after a key or pad has walked or pressed a menu, until the next pointer press.</summary>
    public static bool RingShown => _ringShown;

    /// <summary>Seconds the toast still shows; 0 when it is hidden.</summary>
    public static float ToastLeft => _toastLeft;

    internal static ControlsView? View => _view;

    internal static void Register(ControlsView? view)
    {
        _view = view;
        Refresh();
    }

    /// <summary>Turns the sound off or on and says so in the toast.</summary>
    public static void ToggleSound()
    {
        bool muted = GameSounds.ToggleMute();
        ShowToast(muted ? SoundOff : SoundOn);
        Refresh();
    }

    public static void ShowToast(string text)
    {
        _toastLeft = ToastSeconds;
        if (_view?._toastText is { } t)
        {
            t.Value = text;
        }
    }

    public static void OpenSettings()
    {
        if (GamePause.IsPaused)
        {
            _settingsOpen = true;
            _view?._settings?.ResetFocus();
            Refresh();
        }
    }

    /// <summary>Goes back from the settings page to the pause panel; false when it was not open.</summary>
    public static bool Back()
    {
        if (!_settingsOpen)
        {
            return false;
        }

        _settingsOpen = false;
        Refresh();
        return true;
    }

    /// <summary>Resumes play from the pause panel (Resume, a click beside the panel).</summary>
    public static void Resume()
    {
        _settingsOpen = false;
        GamePause.SetPlayerPause(false);
        Refresh();
    }

    /// <summary>Resumes and builds the running level anew.</summary>
    public static void RestartLevel()
    {
        Resume();
        if (GameController.IsGameStarted && PageManager.OpenedPage is GamePage { IsOpen: true })
        {
            ResetButton.ResetButtonOnClick();
        }
    }

    /// <summary>Plays an effect at the new effects volume, not more often than a person can hear them apart.</summary>
    internal static void HearEffects()
    {
        if (_effectsHeard <= 0f)
        {
            _effectsHeard = 0.15f;
            GameSounds.Play(SoundCue.Apple);
        }
    }

    /// <summary>Carries out the frame's menu keys and moves the toast and the counter on.</summary>
    internal static void Apply(in FrameInput input)
    {
        float dt = Runtime.Require().FrameTime;
        _effectsHeard = Math.Max(0f, _effectsHeard - dt);
        if (input.Has(PlayerAction.FullScreen))
        {
            GameSettings.SetFullScreen(!GameSettings.FullScreen);
        }

        if (input.Pointer.WentDown)
        {
            _ringShown = false;
        }

        Refresh();
        if (input.Has(PlayerAction.Back) && !Back() && GamePause.IsPausedByPlayer)
        {
            Resume();
        }

        if (_openMenu is { } menu)
        {
            bool walked = false;
            if (input.Has(PlayerAction.FocusNext))
            {
                menu.Move(1);
                walked = true;
            }

            if (input.Has(PlayerAction.FocusPrevious))
            {
                menu.Move(-1);
                walked = true;
            }

            if (input.Has(PlayerAction.FocusLeft))
            {
                walked = true;
                if (menu.Focused?.Adjust(-1) != true)
                {
                    menu.Move(-1);
                }
            }

            if (input.Has(PlayerAction.FocusRight))
            {
                walked = true;
                if (menu.Focused?.Adjust(1) != true)
                {
                    menu.Move(1);
                }
            }

            if (input.Has(PlayerAction.PressFocused) && _view is { } view && menu != view._finish && menu != view._lose)
            {
                // An end page's button is pressed by the player's input as its own action is.
                walked = true;
                menu.Focused?.Press();
            }
            else if (input.Has(PlayerAction.PressFocused))
            {
                walked = true;
            }

            _ringShown |= walked;
        }

        Refresh();
        Tick(dt);
    }

    /// <summary>Which menu is open, and every control showing the state it stands for.</summary>
    internal static void Refresh()
    {
        if (_view is not { } view || !view)
        {
            _openMenu = null;
            return;
        }

        if (!GamePause.IsPaused)
        {
            _settingsOpen = false;
        }

        if (view._settingsCanvas is { } sc && sc.Enabled != _settingsOpen)
        {
            sc.Enabled = _settingsOpen;
        }

        var page = PageManager.OpenedPage;
        Menu? menu = _settingsOpen ? view._settings
            : GamePause.IsPaused ? view._pause
            : page is FinishPage { IsOpen: true } ? view._finish
            : page is LosePage { IsOpen: true } ? view._lose
            : null;
        if (menu != _openMenu)
        {
            _openMenu?.Show(false, false);
            menu?.ResetFocus();
            _openMenu = menu;
        }

        menu?.Show(true, _ringShown);
        view.ShowState();
    }

    private static void Tick(float dt)
    {
        if (_view is not { } view || !view)
        {
            return;
        }

        _toastLeft = Math.Max(0f, _toastLeft - dt);
        if (view._toastCanvas is { } toast)
        {
            toast.Enabled = _toastLeft > 0f;
            float alpha = Math.Clamp(_toastLeft / ToastFade, 0f, 1f);
            view.FadeToast(alpha);
        }

        if (view._counterCanvas is { } counter)
        {
            counter.Enabled = GameSettings.ShowFrameTime;
            _counterTime += dt;
            _counterFrames++;
            if (_counterTime >= CounterSeconds && view._counterText is { } text)
            {
                text.Value = CounterText(_counterTime / _counterFrames * 1000f);
                _counterTime = 0f;
                _counterFrames = 0;
            }
        }
    }

    /// <summary>The counter's text for a frame time in milliseconds, tenths shown; each text made once.</summary>
    internal static string CounterText(float ms)
    {
        int tenths = Math.Clamp((int)MathF.Round(ms * 10f), 0, s_counterTexts.Length - 1);
        return s_counterTexts[tenths] ??= (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " MS";
    }

    internal static void ResetStatics()
    {
        _view = null;
        _settingsOpen = false;
        _ringShown = false;
        _openMenu = null;
        _toastLeft = 0f;
        _counterTime = 0f;
        _counterFrames = 0;
        _effectsHeard = 0f;
    }
}
