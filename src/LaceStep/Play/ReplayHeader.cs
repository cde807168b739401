using System.Numerics;

namespace LaceStep.Play;

/// <summary>
/// How a recorded run began: the seed, the stored progress it started from, the fixed frame time
/// every frame of it ran with and the window size its pointer positions refer to.
/// </summary>
/// <remarks>
/// <see cref="WatchFrom"/> is the frame where the part worth watching begins (a lost level near the
/// end of a long run): a window plays the frames before it without drawing them.
/// </remarks>
public sealed record ReplayHeader(ulong Seed, int Level, int IndexGenerator, float FrameTime, Vector2 Screen, long WatchFrom = 0)
{
    /// <summary>The version this game writes: 2 added the player's actions and the window's background state.</summary>
    public const int CurrentVersion = 2;

    /// <summary>The oldest version this game still plays (pointer edges only).</summary>
    public const int OldestVersion = 1;
}
