using LaceStep.Engine.Input;

namespace LaceStep.UI;

/// <summary>
/// What a player can ask for besides the pointer. The numbers are the bits of a frame's
/// <see cref="FrameInput.Actions"/>; replays store the names of <see cref="PlayerInput.Name"/>.
/// </summary>
public enum PlayerAction
{
    /// <summary>Pause, or go on when paused by the player.</summary>
    Pause = 0,

    /// <summary>Build the running level anew.</summary>
    Reset = 1,

    /// <summary>Turn the sound off or on.</summary>
    Mute = 2,

    /// <summary>Press the open end page's button (or close an advertisement over it).</summary>
    EndPageButton = 3,

    /// <summary>Move the focus ring to the open menu's next button (Tab, Down, the d-pad's down).</summary>
    FocusNext = 4,

    /// <summary>Move the focus ring to the previous button (Shift+Tab, Up, the d-pad's up).</summary>
    FocusPrevious = 5,

    /// <summary>Left on the focused control: a slider turns down; elsewhere the focus moves back.</summary>
    FocusLeft = 6,

    /// <summary>Right on the focused control: a slider turns up; elsewhere the focus moves on.</summary>
    FocusRight = 7,

    /// <summary>Press the focused button (Enter, Space, the gamepad's A).</summary>
    PressFocused = 8,

    /// <summary>Go back: from the settings to the pause panel, from the pause panel to play (the gamepad's B).</summary>
    Back = 9,

    /// <summary>Switch full screen on or off (F11); the window follows the setting.</summary>
    FullScreen = 10,
}
