namespace LaceStep.Presentation;

public enum Waveform
{
    Square,
    Saw,
    Sine,
    Triangle,
    Noise,
}

/// <summary>
/// A short synthesized sound: one oscillator whose pitch slides and may step through notes, under
/// an attack-sustain-decay envelope with an optional punch at the start of the sustain.
/// </summary>
public sealed record SoundPreset
{
    public Waveform Wave { get; init; } = Waveform.Square;

    /// <summary>Starting pitch in Hz.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Pitch change per second, in octaves (positive rises).</summary>
    public float Slide { get; init; }

    public float Attack { get; init; } = 0.005f;

    public float Sustain { get; init; } = 0.05f;

    public float Decay { get; init; } = 0.1f;

    /// <summary>Extra loudness at the start of the sustain, fading over it (0 to 1).</summary>
    public float Punch { get; init; }

    /// <summary>Pitch multipliers stepped through, one every <see cref="NoteSeconds"/>; empty for none.</summary>
    public float[] Notes { get; init; } = [];

    public float NoteSeconds { get; init; } = 0.08f;

    public float VibratoDepth { get; init; }

    public float VibratoHz { get; init; }

    /// <summary>Share of a square wave's period spent high.</summary>
    public float Duty { get; init; } = 0.5f;

    public float Volume { get; init; } = 0.5f;

    /// <summary>Seed of the noise.</summary>
    public uint Seed { get; init; } = 1;

    public float Seconds => Attack + Sustain + Decay;
}

/// <summary>Renders presets into mono float samples; the same preset gives the same samples.</summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>The game's sounds.</summary>
    public static SoundPreset PresetFor(SoundCue cue) => cue switch
    {
        SoundCue.Jump => new() { Wave = Waveform.Square, Frequency = 300f, Slide = 2.2f, Sustain = 0.06f, Decay = 0.1f, Duty = 0.35f, Volume = 0.3f },
        SoundCue.Land => new() { Wave = Waveform.Noise, Frequency = 900f, Slide = -3f, Sustain = 0.02f, Decay = 0.09f, Punch = 0.5f, Volume = 0.35f, Seed = 7 },
        SoundCue.Apple => new() { Wave = Waveform.Square, Frequency = 880f, Sustain = 0.05f, Decay = 0.14f, Punch = 0.4f, Notes = [1f, 1.5f], NoteSeconds = 0.06f, Volume = 0.28f },
        SoundCue.BadFood => new() { Wave = Waveform.Saw, Frequency = 220f, Slide = -1.5f, Sustain = 0.12f, Decay = 0.2f, VibratoDepth = 0.06f, VibratoHz = 18f, Volume = 0.3f },
        SoundCue.Boost => new() { Wave = Waveform.Square, Frequency = 330f, Slide = 2.5f, Sustain = 0.3f, Decay = 0.2f, VibratoDepth = 0.03f, VibratoHz = 9f, Duty = 0.25f, Volume = 0.28f },
        SoundCue.Win => new() { Wave = Waveform.Triangle, Frequency = 523.25f, Sustain = 0.4f, Decay = 0.3f, Notes = [1f, 1.26f, 1.5f, 2f], NoteSeconds = 0.11f, Volume = 0.5f },
        SoundCue.Loss => new() { Wave = Waveform.Saw, Frequency = 392f, Slide = -1.2f, Sustain = 0.35f, Decay = 0.3f, Notes = [1f, 0.94f, 0.84f], NoteSeconds = 0.16f, Volume = 0.3f },
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "no such sound"),
    };

    /// <summary>Samples in [-1, 1], as many as the envelope lasts.</summary>
    public static float[] Render(SoundPreset preset)
    {
        float attack = Math.Max(0f, preset.Attack);
        float sustain = Math.Max(0f, preset.Sustain);
        float decay = Math.Max(0f, preset.Decay);
        int count = (int)MathF.Ceiling((attack + sustain + decay) * SampleRate);
        var samples = new float[count];
        double phase = 0;
        uint noise = preset.Seed == 0 ? 1u : preset.Seed;
        float held = 0f;
        float volume = Math.Clamp(preset.Volume, 0f, 1f);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float f = preset.Frequency * MathF.Pow(2f, preset.Slide * t);
            if (preset.Notes.Length > 0)
            {
                int note = Math.Min(preset.Notes.Length - 1, (int)(t / Math.Max(0.001f, preset.NoteSeconds)));
                f *= preset.Notes[note];
            }

            if (preset.VibratoDepth > 0f)
            {
                f *= 1f + (preset.VibratoDepth * MathF.Sin(2f * MathF.PI * preset.VibratoHz * t));
            }

            f = Math.Clamp(f, 20f, SampleRate * 0.45f);
            double previous = phase;
            phase = (phase + (f / SampleRate)) % 1.0;
            if (phase < previous || i == 0)
            {
                // A new period of the noise: a fresh value from a small xorshift generator.
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                held = ((noise & 0xFFFF) / 32767.5f) - 1f;
            }

            float p = (float)phase;
            float wave = preset.Wave switch
            {
                Waveform.Square => p < preset.Duty ? 1f : -1f,
                Waveform.Saw => (2f * p) - 1f,
                Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
                Waveform.Triangle => 1f - (4f * MathF.Abs(p - 0.5f)),
                _ => held,
            };

            samples[i] = Math.Clamp(wave * Envelope(t, attack, sustain, decay, preset.Punch) * volume, -1f, 1f);
        }

        return samples;
    }

    private static float Envelope(float t, float attack, float sustain, float decay, float punch)
    {
        if (t < attack)
        {
            return t / attack;
        }

        t -= attack;
        if (t < sustain)
        {
            return 1f + ((1f - (t / sustain)) * Math.Clamp(punch, 0f, 1f));
        }

        t -= sustain;
        return decay > 0f ? Math.Max(0f, 1f - (t / decay)) : 0f;
    }
}
