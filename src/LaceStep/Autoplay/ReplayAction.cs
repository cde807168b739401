using LaceStep.UI;

namespace LaceStep.Autoplay;

/// <summary>An action the player asked for in one frame (pause, reset, mute, an end page's button).</summary>
public readonly record struct ReplayAction(long Frame, PlayerAction Action);
