namespace LaceStep.Presentation;

/// <summary>Renders presets into mono float samples; the same preset gives the same samples.</summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    private const int TableBits = 12;

    private const int TableSize = 1 << TableBits;

    private const uint FracMask = (1u << (32 - TableBits)) - 1;

    /// <summary>A whole turn of a phase kept as a 32-bit fraction.</summary>
    private const double Turn = 4294967296.0;

    /// <summary>One period of a sine, and the first point again so that reading between points needs no wrap.</summary>
    private static readonly float[] SineTable = MakeSineTable();

    /// <summary>The game's sounds: the frequent ones short and quiet, the rare ones fuller and louder.</summary>
    public static SoundPreset PresetFor(SoundCue cue) => cue switch
    {
        // A soft rising hop, well below everything rarer.
        SoundCue.Jump => new()
        {
            Frequency = 330f,
            Slide = 4f,
            Second = 0.25f,
            FmRatio = 2f,
            FmIndex = 0.6f,
            FmDecay = 0.03f,
            Cutoff = 4000f,
            CutoffEnd = 1500f,
            Attack = 0.005f,
            Decay = 0.06f,
            SustainLevel = 0.3f,
            Release = 0.05f,
            PeakDb = -12f,
        },

        // A low thud: a falling sine with a puff of dark noise.
        SoundCue.Land => new()
        {
            Frequency = 150f,
            Slide = -5f,
            Noise = 0.35f,
            Cutoff = 900f,
            CutoffEnd = 250f,
            Attack = 0.004f,
            Decay = 0.04f,
            SustainLevel = 0.25f,
            Release = 0.06f,
            PeakDb = -9f,
            Seed = 7,
        },

        // A bright two-note pluck.
        SoundCue.Apple => new()
        {
            Frequency = 1046.5f,
            Notes = [1f, 1.5f],
            NoteSeconds = 0.06f,
            Second = 0.15f,
            FmRatio = 2f,
            FmIndex = 1.4f,
            FmDecay = 0.05f,
            Cutoff = 5000f,
            CutoffEnd = 2500f,
            Attack = 0.004f,
            Decay = 0.12f,
            SustainLevel = 0.15f,
            Release = 0.12f,
            PeakDb = -5f,
        },

        // A low wobbling squelch that sinks.
        SoundCue.BadFood => new()
        {
            Frequency = 200f,
            Slide = -2.2f,
            VibratoDepth = 0.08f,
            VibratoHz = 16f,
            Second = 0.4f,
            Third = 0.2f,
            FmRatio = 0.5f,
            FmIndex = 1.5f,
            FmDecay = 0.3f,
            Cutoff = 1400f,
            CutoffEnd = 350f,
            Attack = 0.008f,
            Decay = 0.1f,
            SustainLevel = 0.6f,
            Hold = 0.1f,
            Release = 0.12f,
            PeakDb = -5f,
        },

        // A quick rising run of bell-like notes.
        SoundCue.Boost => new()
        {
            Frequency = 523.25f,
            Notes = [1f, 9f / 8f, 5f / 4f, 3f / 2f, 5f / 3f, 2f, 9f / 4f, 5f / 2f, 3f],
            NoteSeconds = 0.045f,
            Slide = 0.3f,
            FmRatio = 3f,
            FmIndex = 1.2f,
            FmDecay = 0.04f,
            DetuneCents = 7f,
            Cutoff = 6500f,
            CutoffEnd = 4000f,
            Attack = 0.005f,
            Decay = 0.08f,
            SustainLevel = 0.2f,
            Hold = 0.02f,
            LastNoteHold = 0.1f,
            Release = 0.12f,
            PeakDb = -2.5f,
        },

        // A major arpeggio that rings on into its chord.
        SoundCue.Win => new()
        {
            Frequency = 523.25f,
            Notes = [1f, 1.2599f, 1.4983f, 2f],
            NoteSeconds = 0.11f,
            Second = 0.3f,
            Third = 0.1f,
            DetuneCents = 6f,
            FmRatio = 1f,
            FmIndex = 0.8f,
            FmDecay = 0.08f,
            Cutoff = 5000f,
            CutoffEnd = 2500f,
            Attack = 0.006f,
            Decay = 0.1f,
            SustainLevel = 0.55f,
            Hold = 0.3f,
            LastNoteHold = 0.2f,
            Release = 0.3f,
            PeakDb = -2f,
        },

        // A gentle falling phrase.
        SoundCue.Loss => new()
        {
            Frequency = 392f,
            Notes = [1f, 0.8409f, 0.6674f],
            NoteSeconds = 0.2f,
            Slide = -0.15f,
            Second = 0.2f,
            VibratoDepth = 0.01f,
            VibratoHz = 5f,
            Cutoff = 2200f,
            CutoffEnd = 900f,
            Attack = 0.012f,
            Decay = 0.12f,
            SustainLevel = 0.5f,
            Hold = 0.05f,
            LastNoteHold = 0.25f,
            Release = 0.25f,
            PeakDb = -3.5f,
        },
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "no such sound"),
    };

    /// <summary>Samples in [-1, 1], as many as the notes last, scaled so the loudest is at the preset's peak.</summary>
    public static float[] Render(SoundPreset preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        var notes = preset.Notes.Length > 0 ? preset.Notes : [1f];
        int length = 0;
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            length = Math.Max(length, NoteStart(n, preset) + NoteSamples(preset, last ? preset.LastNoteHold : 0f));
        }

        var samples = new float[length];
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            AddNote(samples, NoteStart(n, preset), preset, preset.Frequency * notes[n], last ? preset.LastNoteHold : 0f,
                1f, wrap: false, seed: preset.Seed + (uint)n);
        }

        ScaleToPeak(samples, preset.PeakDb);
        return samples;
    }

    /// <summary>Full scale times 10^(dB/20).</summary>
    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);

    private static int NoteStart(int note, SoundPreset preset) => (int)MathF.Round(note * Math.Max(0f, preset.NoteSeconds) * SampleRate);

    /// <summary>Samples of one note: its last one falls at or past the end of the release, where the envelope is exactly 0.</summary>
    internal static int NoteSamples(SoundPreset preset, float extraHold) => (int)MathF.Ceiling(preset.NoteLength(extraHold) * SampleRate) + 1;

    /// <summary>
    /// Adds one note to <paramref name="into"/> from sample <paramref name="start"/>; with
    /// <paramref name="wrap"/> what passes the end goes on at the start, so a loop's last notes ring
    /// into its first bars.
    /// </summary>
    internal static void AddNote(float[] into, int start, SoundPreset p, float frequency, float extraHold, float gain, bool wrap, uint seed)
    {
        float attack = Math.Max(0f, p.Attack);
        float decay = Math.Max(0f, p.Decay);
        float hold = Math.Max(0f, p.Hold + extraHold);
        float release = Math.Max(0f, p.Release);
        float sustain = Math.Clamp(p.SustainLevel, 0f, 1f);
        int count = NoteSamples(p, extraHold);
        float seconds = Math.Max(1e-6f, p.NoteLength(extraHold));

        float partials = 1f + Math.Abs(p.Second) + Math.Abs(p.Third);
        float second = p.Second / partials, third = p.Third / partials, first = 1f / partials;
        float noiseShare = Math.Clamp(p.Noise, 0f, 1f);
        float twinRatio = p.DetuneCents != 0f ? MathF.Pow(2f, p.DetuneCents / 1200f) : 0f;
        float fmDecay = Math.Max(1e-4f, p.FmDecay);
        float cutoffStart = Math.Clamp(p.Cutoff, 20f, SampleRate * 0.45f);
        float cutoffEnd = p.CutoffEnd > 0f ? Math.Clamp(p.CutoffEnd, 20f, SampleRate * 0.45f) : cutoffStart;
        double cutoffSweep = Math.Log2(cutoffEnd / (double)cutoffStart);
        uint noise = seed == 0 ? 1u : seed;

        // Pitch slide, the modulation's fade and the filter's sweep are each a constant factor per
        // sample, kept as running products so the loop costs no powers or exponentials.
        double slideStep = Math.Pow(2.0, p.Slide / (double)SampleRate);
        double slide = 1.0;
        float fmStep = MathF.Exp(-1f / (fmDecay * SampleRate));
        float fm = Math.Clamp(p.FmIndex, 0f, 3f) / (2f * MathF.PI);
        double sweepStep = Math.Pow(2.0, cutoffSweep / (seconds * (double)SampleRate));
        double cutoff = cutoffStart;
        float a = FilterCoefficient(cutoffStart);
        bool sweeping = cutoffEnd != cutoffStart;
        int sweepEnd = (int)(seconds * SampleRate);
        float vibratoStep = p.VibratoHz / SampleRate;

        uint phase = 0, twinPhase = 0, modulator = 0, twinModulator = 0;
        float fmRatio = Math.Clamp(p.FmRatio, 0f, 8f);
        float low1 = 0f, low2 = 0f;
        for (int i = 0; i < count; i++)
        {
            int at = start + i;
            if (at >= into.Length)
            {
                if (!wrap)
                {
                    break;
                }

                at %= into.Length;
            }

            float f = (float)(frequency * slide);
            slide *= slideStep;
            if (p.VibratoDepth != 0f)
            {
                f *= 1f + (p.VibratoDepth * Sine((double)vibratoStep * i));
            }

            f = Math.Clamp(f, 20f, SampleRate * 0.45f);
            double step = f * (Turn / SampleRate);
            float tone = Tone(phase, modulator, fm, first, second, third);
            phase += (uint)(ulong)step;
            modulator += (uint)(ulong)(step * fmRatio);
            if (twinRatio != 0f)
            {
                tone = 0.5f * (tone + Tone(twinPhase, twinModulator, fm, first, second, third));
                twinPhase += (uint)(ulong)(step * twinRatio);
                twinModulator += (uint)(ulong)(step * twinRatio * fmRatio);
            }

            fm *= fmStep;

            if (noiseShare > 0f)
            {
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                float white = ((noise & 0xFFFF) / 32767.5f) - 1f;
                tone += noiseShare * (white - tone);
            }

            // Two one-pole low-passes in a row, their corner sliding from the start's to the end's
            // (the coefficient is brought up to date every few samples, which the ear cannot tell).
            if (sweeping && i < sweepEnd)
            {
                cutoff *= sweepStep;
                if ((i & 15) == 0)
                {
                    a = FilterCoefficient((float)cutoff);
                }
            }

            low1 += a * (tone - low1);
            low2 += a * (low1 - low2);

            into[at] += gain * Envelope(i / (float)SampleRate, attack, decay, sustain, hold, release) * low2;
        }
    }

    private static float FilterCoefficient(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);

    /// <summary>
    /// Loudness at <paramref name="t"/> seconds: a raised-cosine rise from 0 (no step, no kink), a
    /// fall to the sustain level, the hold, and a raised-cosine release that lands on exactly 0.
    /// </summary>
    internal static float Envelope(float t, float attack, float decay, float sustain, float hold, float release)
    {
        if (t < attack)
        {
            return 0.5f - (0.5f * HalfCosine(t / attack));
        }

        t -= attack;
        if (t < decay)
        {
            float u = 1f - (t / decay);
            return sustain + ((1f - sustain) * u * u);
        }

        t -= decay;
        if (t < hold)
        {
            return sustain;
        }

        t -= hold;
        return t < release ? sustain * (0.5f + (0.5f * HalfCosine(t / release))) : 0f;
    }

    /// <summary>Scales the samples so the loudest lands on <paramref name="peakDb"/> below full scale.</summary>
    internal static void ScaleToPeak(float[] samples, float peakDb)
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, MathF.Abs(s));
        }

        if (peak <= 0f)
        {
            return;
        }

        float scale = FromDb(Math.Min(0f, peakDb)) / peak;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= scale;
        }
    }

    /// <summary>
    /// The tone at a phase (a whole turn is 2^32, so doubling the phase for the partials wraps by
    /// itself), its fundamental's phase pushed by the modulator.
    /// </summary>
    private static float Tone(uint phase, uint modulator, float fm, float first, float second, float third)
    {
        uint pushed = fm != 0f ? phase + (uint)(long)(fm * Sine(modulator) * Turn) : phase;
        float tone = first * Sine(pushed);
        if (second != 0f)
        {
            tone += second * Sine(phase << 1);
        }

        if (third != 0f)
        {
            tone += third * Sine(phase * 3u);
        }

        return tone;
    }

    /// <summary>sin(2 pi x) of a phase whose whole turn is 2^32, read from the table between its points.</summary>
    private static float Sine(uint phase)
    {
        int i = (int)(phase >> (32 - TableBits));
        float frac = (phase & FracMask) * (1f / (FracMask + 1f));
        return SineTable[i] + (frac * (SineTable[i + 1] - SineTable[i]));
    }

    /// <summary>cos(pi x) for x in [0, 1].</summary>
    private static float HalfCosine(float x) => Sine((0.5 * x) + 0.25);

    /// <summary>sin(2 pi x), read from the table between its points.</summary>
    private static float Sine(double cycles)
    {
        double x = (cycles - Math.Floor(cycles)) * TableSize;
        int i = (int)x;
        float frac = (float)(x - i);
        return SineTable[i] + (frac * (SineTable[i + 1] - SineTable[i]));
    }

    private static float[] MakeSineTable()
    {
        var table = new float[TableSize + 2];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = MathF.Sin(2f * MathF.PI * i / TableSize);
        }

        return table;
    }
}
