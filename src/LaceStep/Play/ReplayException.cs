namespace LaceStep.Play;

/// <summary>A replay file that cannot be played: which file, which line, what is wrong.</summary>
public sealed class ReplayException(string message, Exception? inner = null) : Exception(message, inner);
