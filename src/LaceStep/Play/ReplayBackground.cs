namespace LaceStep.Play;

/// <summary>The window going into the background (minimised, focus lost) or coming back, from one frame on.</summary>
public readonly record struct ReplayBackground(long Frame, bool InBackground);
