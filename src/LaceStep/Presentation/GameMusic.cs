namespace LaceStep.Presentation;

/// <summary>
/// The game's music: eight bars of soft chords, a plucked bass and a simple melody, rendered once
/// into a loop. Notes that ring past the end go on at the start, so the loop joins without a seam.
/// </summary>
public static class GameMusic
{
    public const int BeatsPerMinute = 100;

    public const int BeatsPerBar = 4;

    public const int Bars = 8;

    /// <summary>Loudest sample of the loop: well under the effects, so they always stand out.</summary>
    public const float PeakDb = -14.5f;

    public const int SamplesPerBeat = SoundSynth.SampleRate * 60 / BeatsPerMinute;

    public const int LoopSamples = SamplesPerBeat * BeatsPerBar * Bars;

    private const float BeatSeconds = 60f / BeatsPerMinute;

    private static readonly SoundPreset Pad = new()
    {
        Second = 0.15f,
        DetuneCents = 5f,
        Cutoff = 1800f,
        Attack = 0.3f,
        Decay = 0.4f,
        SustainLevel = 0.7f,
        Release = 0.8f,
    };

    private static readonly SoundPreset Bass = new()
    {
        Second = 0.3f,
        Cutoff = 600f,
        Attack = 0.01f,
        Decay = 0.25f,
        SustainLevel = 0.4f,
        Release = 0.2f,
    };

    private static readonly SoundPreset Lead = new()
    {
        Second = 0.1f,
        FmRatio = 2f,
        FmIndex = 0.7f,
        FmDecay = 0.1f,
        Cutoff = 4000f,
        Attack = 0.008f,
        Decay = 0.15f,
        SustainLevel = 0.35f,
        Release = 0.25f,
    };

    /// <summary>One chord a bar, as note numbers (60 is middle C): the bass root, then the three chord tones.</summary>
    private static readonly int[][] Chords =
    [
        [48, 60, 64, 67], // C
        [45, 57, 60, 64], // A minor
        [41, 57, 60, 65], // F
        [43, 59, 62, 67], // G
        [48, 60, 64, 67],
        [45, 57, 60, 64],
        [41, 57, 60, 65],
        [43, 59, 62, 67],
    ];

    /// <summary>The melody on the major pentatonic: start beat, length in beats, note number.</summary>
    private static readonly (float Beat, float Beats, int Note)[] Melody =
    [
        (0, 1, 76), (1, 1, 79), (2, 1, 81), (3, 1, 79),
        (4, 2, 76), (6, 1, 72), (7, 1, 74),
        (8, 1, 69), (9, 1, 72), (10, 1, 74), (11, 1, 72),
        (12, 3, 74),
        (16, 1, 76), (17, 1, 79), (18, 1, 81), (19, 1, 84),
        (20, 2, 81), (22, 1, 79), (23, 1, 76),
        (24, 1, 74), (25, 1, 72), (26, 1, 69), (27, 1, 72),
        (28, 2, 74), (30, 2, 67),
    ];

    /// <summary>The whole loop, mono at the synth's rate; the same every time.</summary>
    public static float[] Render()
    {
        var loop = new float[LoopSamples];
        uint seed = 1;
        for (int bar = 0; bar < Bars; bar++)
        {
            int[] chord = Chords[bar];
            int barStart = bar * BeatsPerBar * SamplesPerBeat;

            // The chord swells over the whole bar and fades into the next one's.
            float padHold = (BeatsPerBar * BeatSeconds) - Pad.Attack - Pad.Decay;
            for (int tone = 1; tone < chord.Length; tone++)
            {
                SoundSynth.AddNote(loop, barStart, Pad, Hz(chord[tone]), padHold, 0.16f, wrap: true, seed++);
            }

            // The root on the first and third beats.
            for (int beat = 0; beat < BeatsPerBar; beat += 2)
            {
                SoundSynth.AddNote(loop, barStart + (beat * SamplesPerBeat), Bass, Hz(chord[0]), BeatSeconds, 0.3f, wrap: true, seed++);
            }
        }

        foreach (var (beat, beats, note) in Melody)
        {
            float hold = Math.Max(0f, (beats * BeatSeconds) - Lead.Attack - Lead.Decay - (Lead.Release * 0.5f));
            SoundSynth.AddNote(loop, (int)(beat * SamplesPerBeat), Lead, Hz(note), hold, 0.22f, wrap: true, seed++);
        }

        SoundSynth.ScaleToPeak(loop, PeakDb);
        return loop;
    }

    /// <summary>Equal-tempered pitch of a note number, 69 being A at 440 Hz.</summary>
    private static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
