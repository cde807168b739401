using LaceStep.UI;

namespace LaceStep.Play;

/// <summary>An action the player asked for in one frame (pause, reset, mute, an end page's button).</summary>
public readonly record struct ReplayAction(long Frame, PlayerAction Action);
