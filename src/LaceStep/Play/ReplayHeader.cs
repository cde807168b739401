using System.Numerics;
using LaceStep.Engine.Storage;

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
    /// <summary>
    /// The version this game writes: 2 added the player's actions and the window's background
    /// state, 3 the random state and step phase a level was built from (a game that knew only 2
    /// would play such a file from the seed and get another level, so it is told the file is newer).
    /// </summary>
    public const int CurrentVersion = 3;

    /// <summary>The oldest version this game still plays (pointer edges only).</summary>
    public const int OldestVersion = 1;

    /// <summary>The smallest window side a replay may name, as --size takes.</summary>
    public const int MinScreenSide = 64;

    /// <summary>The largest window side a replay may name, as --size takes.</summary>
    public const int MaxScreenSide = 16384;

    /// <summary>
    /// Where the random source stood when the first level of the replay began to be built; none:
    /// where the seed puts it. A lost level's replay carries it, so the level is built as it was
    /// without the whole run before it.
    /// </summary>
    public GameRandomState? Random { get; init; }

    /// <summary>With <see cref="Random"/>: the game time the run had carried towards its next physics step as that level began.</summary>
    public double StepPhase { get; init; }
}
