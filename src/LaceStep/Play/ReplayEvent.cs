using System.Numerics;

namespace LaceStep.Play;

/// <summary>The pointer going down or up in one frame, at a window position.</summary>
public readonly record struct ReplayEvent(long Frame, bool Down, Vector2 Position);
