using System.Globalization;

namespace LaceStep.Play;

/// <summary>One try at a level, from its start (or restart) to its win or loss.</summary>
public readonly record struct Attempt(int Number, int Level, bool Won, long StartFrame, long Frames, double Seconds, int Apples, int Boosts)
{
    /// <summary>The line a headless run prints for it.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"attempt {Number}: level {Level} {(Won ? "won" : "lost")} in {Frames} frames, {Seconds:F2} s, {Apples} apples, {Boosts} boosts");
}
