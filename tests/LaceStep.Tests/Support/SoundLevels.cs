using LaceStep.Presentation;

namespace LaceStep.Tests.Support;

/// <summary>Levels of rendered sound, in the units a sound editor shows, and a WAV writer to listen with.</summary>
public static class SoundLevels
{
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * (double)s;
        }

        return samples.IsEmpty ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Decibels below full scale; silence is minus infinity.</summary>
    public static float Db(float level) => 20f * MathF.Log10(level);

    /// <summary>The largest change from one sample to the next: a click shows as a step far above the sound's own.</summary>
    public static float LargestStep(ReadOnlySpan<float> samples)
    {
        float step = 0f;
        for (int i = 1; i < samples.Length; i++)
        {
            step = Math.Max(step, MathF.Abs(samples[i] - samples[i - 1]));
        }

        return step;
    }

    /// <summary>Samples within the first or last <paramref name="seconds"/>.</summary>
    public static ReadOnlySpan<float> Head(float[] samples, float seconds) => samples.AsSpan(0, Math.Min(samples.Length, Count(seconds)));

    public static ReadOnlySpan<float> Tail(float[] samples, float seconds) => samples.AsSpan(Math.Max(0, samples.Length - Count(seconds)));

    private static int Count(float seconds) => (int)(seconds * SoundSynth.SampleRate);

    /// <summary>A mono 32-bit float WAV file at the synth's rate.</summary>
    public static void WriteWav(string path, float[] samples)
    {
        using var file = File.Create(path);
        using var w = new BinaryWriter(file);
        int data = samples.Length * 4;
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)3); // IEEE float
        w.Write((short)1);
        w.Write(SoundSynth.SampleRate);
        w.Write(SoundSynth.SampleRate * 4);
        w.Write((short)4);
        w.Write((short)32);
        w.Write("data"u8);
        w.Write(data);
        foreach (float s in samples)
        {
            w.Write(s);
        }
    }

    /// <summary>Writes the sound where LACESTEP_SOUND_DIR points, to be heard or measured by hand; nothing without it.</summary>
    public static void Keep(string name, float[] samples)
    {
        if (Environment.GetEnvironmentVariable("LACESTEP_SOUND_DIR") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            WriteWav(Path.Combine(dir, name + ".wav"), samples);
        }
    }
}
