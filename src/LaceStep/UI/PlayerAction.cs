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
}
