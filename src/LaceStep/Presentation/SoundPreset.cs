namespace LaceStep.Presentation;

/// <summary>
/// A short synthesized sound: one or more struck notes, each a soft tone (a sine with a little of its
/// second and third partials, a touch of frequency modulation that fades, an optional detuned twin
/// and filtered noise) through a two-pole low-pass, under an attack-decay-sustain-release envelope
/// that starts and ends at silence. The notes ring on over each other, so an arpeggio ends as a chord.
/// </summary>
public sealed record SoundPreset
{
    /// <summary>Pitch of the first note in Hz.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Pitch change per second of each note, in octaves (positive rises).</summary>
    public float Slide { get; init; }

    /// <summary>Depth of the pitch wobble, as a share of the pitch.</summary>
    public float VibratoDepth { get; init; }

    public float VibratoHz { get; init; }

    /// <summary>Loudness of the second partial, relative to the fundamental.</summary>
    public float Second { get; init; }

    /// <summary>Loudness of the third partial, relative to the fundamental.</summary>
    public float Third { get; init; }

    /// <summary>Pitch of the modulator as a multiple of the note's pitch.</summary>
    public float FmRatio { get; init; } = 1f;

    /// <summary>Modulation index at the start of a note: brightness of its onset.</summary>
    public float FmIndex { get; init; }

    /// <summary>Seconds in which the modulation falls to about a third.</summary>
    public float FmDecay { get; init; } = 0.1f;

    /// <summary>A second tone this many cents above the first, mixed in equally; 0 for none.</summary>
    public float DetuneCents { get; init; }

    /// <summary>Share of white noise in the tone (0 to 1), before the low-pass.</summary>
    public float Noise { get; init; }

    /// <summary>Corner of the low-pass at a note's start, in Hz.</summary>
    public float Cutoff { get; init; } = 8000f;

    /// <summary>Corner of the low-pass at a note's end, in Hz; 0 keeps <see cref="Cutoff"/>.</summary>
    public float CutoffEnd { get; init; }

    /// <summary>Seconds from silence to full loudness, along a smooth curve.</summary>
    public float Attack { get; init; } = 0.005f;

    /// <summary>Seconds from full loudness down to <see cref="SustainLevel"/>.</summary>
    public float Decay { get; init; } = 0.05f;

    public float SustainLevel { get; init; } = 0.6f;

    /// <summary>Seconds held at the sustain level.</summary>
    public float Hold { get; init; }

    /// <summary>Seconds from the sustain level to exact silence.</summary>
    public float Release { get; init; } = 0.08f;

    /// <summary>Pitch multipliers of the notes struck one after the other, one every <see cref="NoteSeconds"/>.</summary>
    public float[] Notes { get; init; } = [1f];

    public float NoteSeconds { get; init; } = 0.1f;

    /// <summary>Extra seconds the last note is held.</summary>
    public float LastNoteHold { get; init; }

    /// <summary>Loudest sample of the finished sound, in dB below full scale.</summary>
    public float PeakDb { get; init; } = -6f;

    /// <summary>Seed of the noise.</summary>
    public uint Seed { get; init; } = 1;

    /// <summary>How long one note sounds, with its extra hold.</summary>
    public float NoteLength(float extraHold = 0f) =>
        Math.Max(0f, Attack) + Math.Max(0f, Decay) + Math.Max(0f, Hold + extraHold) + Math.Max(0f, Release);

    public float Seconds => (Math.Max(1, Notes.Length) - 1) * NoteSeconds + NoteLength(LastNoteHold);
}
