using System.Numerics;
using LaceStep.Play;

namespace LaceStep.App;

/// <summary>How a headless run went: its attempts, where the sneakers ended, and whether a replay came out as recorded.</summary>
public sealed record HeadlessRunResult(IReadOnlyList<Attempt> Attempts, Vector3 LeftEnd, Vector3 RightEnd, bool MatchesRecording)
{
    /// <summary>Why the --record file stops before the run's end (a full disk), if it does.</summary>
    public string? RecordingProblem { get; init; }
}
