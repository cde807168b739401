namespace LaceStep.Play;

/// <summary>Where the pointer of a frame comes from when it is not the real one.</summary>
public enum PointerDriver
{
    /// <summary>The person at the window.</summary>
    Live,

    /// <summary>The built-in player.</summary>
    AutoPlayer,

    /// <summary>A recorded run played back.</summary>
    Replay,
}
