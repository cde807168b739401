using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Input;
using LaceStep.Engine.Storage;
using LaceStep.Play;

namespace LaceStep.App;

/// <summary>What a headless run plays and where it keeps things.</summary>
public sealed class HeadlessRunOptions
{
    /// <summary>Level attempts to play with the built-in player.</summary>
    public int Attempts { get; init; } = 1;

    public ulong Seed { get; init; } = 1;

    /// <summary>A replay to play back instead of the built-in player.</summary>
    public Replay? Replay { get; init; }

    /// <summary>Where progress is read from and stored; none keeps it in memory, from level 1.</summary>
    public IKeyValueStore? Store { get; init; }

    /// <summary>The folder of the log, where the replays of lost levels go; none writes none.</summary>
    public string? ReplayFolder { get; init; }

    /// <summary>A file to record the whole run in.</summary>
    public string? RecordPath { get; init; }

    public required GameLog Log { get; init; }

    public string? ResourceRoot { get; init; }

    /// <summary>
    /// What a window would add to the built-in player's frames, by frame number: actions (pause,
    /// reset, mute, an end page's button) and the background state. Its pointer is not used.
    /// </summary>
    public Func<long, FrameInput>? Window { get; init; }
}
