using LaceStep.Engine.Core;
using LaceStep.Engine.Input;
using LaceStep.Game;
using LaceStep.Presentation;
using LaceStep.Publisher;

namespace LaceStep.UI;

/// <summary>
/// The game's side of the one road that input takes: every frame, paused or not, it reads the
/// frame's actions and background state from the runtime and carries them out. A window, the
/// built-in player and a replay only hand the runtime a <see cref="FrameInput"/>, so what a
/// recording holds is everything the game was given.
/// </summary>
public static class PlayerInput
{
    private static readonly Action OnInput = Apply;
    private static Runtime? _attached;

    /// <summary>All actions, in the order a frame carries them out.</summary>
    public static ReadOnlySpan<PlayerAction> All =>
    [
        PlayerAction.Pause, PlayerAction.Mute, PlayerAction.EndPageButton, PlayerAction.Reset,
        PlayerAction.FocusNext, PlayerAction.FocusPrevious, PlayerAction.FocusLeft, PlayerAction.FocusRight,
        PlayerAction.PressFocused, PlayerAction.Back, PlayerAction.FullScreen,
    ];

    /// <summary>Listens to the runtime's frames; doing it again on the same runtime changes nothing.</summary>
    public static void Attach(Runtime runtime)
    {
        if (ReferenceEquals(_attached, runtime))
        {
            return;
        }

        _attached?.InputArrived.Remove(OnInput);
        _attached = runtime;
        runtime.InputArrived.Add(OnInput);
    }

    /// <summary>The action's name in a replay file.</summary>
    public static string Name(PlayerAction action) => action switch
    {
        PlayerAction.Pause => "pause",
        PlayerAction.Reset => "reset",
        PlayerAction.Mute => "mute",
        PlayerAction.EndPageButton => "endPageButton",
        PlayerAction.FocusNext => "focusNext",
        PlayerAction.FocusPrevious => "focusPrevious",
        PlayerAction.FocusLeft => "focusLeft",
        PlayerAction.FocusRight => "focusRight",
        PlayerAction.PressFocused => "pressFocused",
        PlayerAction.Back => "back",
        PlayerAction.FullScreen => "fullScreen",
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, null),
    };

    public static bool TryParse(string name, out PlayerAction action)
    {
        foreach (var a in All)
        {
            if (Name(a) == name)
            {
                action = a;
                return true;
            }
        }

        action = default;
        return false;
    }

    public static FrameInput With(this FrameInput input, PlayerAction action) => input.With((int)action);

    public static bool Has(this FrameInput input, PlayerAction action) => input.Has((int)action);

    /// <summary>
    /// Carries out a frame's input. The pause comes first, so a reset or an end page's button asked
    /// for in a frame that is paused (or pauses) does nothing, as a tap on a paused game does
    /// nothing; muting works paused or not.
    /// </summary>
    private static void Apply()
    {
        var input = Runtime.Require().Input.Frame;
        if (input.Has(PlayerAction.Pause) && !Controls.Back())
        {
            GamePause.TogglePause();
        }

        GamePause.SetWindowPause(input.InBackground);
        if (input.Has(PlayerAction.Mute))
        {
            Controls.ToggleSound();
        }

        // The menus' keys (focus, press, back, full screen), the toast and the counter.
        Controls.Apply(input);

        if (GamePause.IsPaused)
        {
            return;
        }

        if (input.Has(PlayerAction.EndPageButton)
            || (input.Has(PlayerAction.PressFocused) && Controls.OpenMenu is { } menu && menu == Controls.View?._finish | menu == Controls.View?._lose))
        {
            PressEndPageButton();
        }

        if (input.Has(PlayerAction.Reset) && GameController.IsGameStarted && PageManager.OpenedPage is GamePage { IsOpen: true })
        {
            ResetButton.ResetButtonOnClick();
        }
    }

    /// <summary>An advertisement over the page is closed first; otherwise the page's button is tapped, if it takes taps.</summary>
    private static void PressEndPageButton()
    {
        if (Mornel.DemoInterstitialClose is { } close)
        {
            close.OnClick.Raise();
            return;
        }

        switch (PageManager.OpenedPage)
        {
            case FinishPage { IsOpen: true } finish:
                finish.TapNextLevel();
                break;
            case LosePage { IsOpen: true } lose:
                lose.TapRestart();
                break;
        }
    }

    internal static void ResetStatics()
    {
        _attached?.InputArrived.Remove(OnInput);
        _attached = null;
    }
}
