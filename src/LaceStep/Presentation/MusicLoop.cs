namespace LaceStep.Presentation;

/// <summary>
/// Plays a rendered loop on and on: each fill copies the next samples, going round at the end.
/// Allocates nothing, so it can be fed every frame.
/// </summary>
public sealed class MusicLoop
{
    private readonly float[] _samples;

    public MusicLoop(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException("a music loop needs at least one sample", nameof(samples));
        }

        _samples = samples;
    }

    /// <summary>Where the next fill starts, in samples from the loop's start.</summary>
    public int Position { get; private set; }

    public int Length => _samples.Length;

    public void Fill(Span<float> into)
    {
        while (!into.IsEmpty)
        {
            int take = Math.Min(into.Length, _samples.Length - Position);
            _samples.AsSpan(Position, take).CopyTo(into);
            into = into[take..];
            Position = (Position + take) % _samples.Length;
        }
    }
}
