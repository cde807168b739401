using LaceStep.Presentation;
using Xunit.Abstractions;
using static LaceStep.Tests.Support.SoundLevels;

namespace LaceStep.Tests.Presentation;

/// <summary>
/// The sounds measured the way an editor would: levels, the shape of the start and the end, steps
/// between samples. Set LACESTEP_SOUND_DIR to a folder to get every sound there as a WAV file.
/// </summary>
public class SoundTests(ITestOutputHelper output)
{
    /// <summary>-1 dB below full scale: room left for the device's conversion and a little overlap.</summary>
    private static readonly float MostPeak = FromDbLevel(-1f);

    public static TheoryData<SoundCue> Cues => [.. Enum.GetValues<SoundCue>()];

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_cue_rises_softly_stays_under_its_ceiling_without_clicks_ends_in_silence_and_is_the_same_each_time(SoundCue cue)
    {
        float[] s = SoundSynth.Render(SoundSynth.PresetFor(cue));
        Keep(cue.ToString(), s);
        float peak = Peak(s);
        output.WriteLine($"{cue}: {s.Length / (float)SoundSynth.SampleRate:0.000} s, peak {Db(peak):0.0} dBFS, RMS {Db(Rms(s)):0.0} dBFS, "
            + $"largest step {LargestStep(s) / peak:0.000} of the peak");

        Assert.InRange(s.Length, SoundSynth.SampleRate / 20, SoundSynth.SampleRate * 3 / 2);
        Assert.InRange(peak, 0.1f, MostPeak);
        Assert.All(s, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f));

        // The start: silence first, then a rise that takes more than a couple of milliseconds.
        Assert.Equal(0f, s[0]);
        Assert.True(Peak(Head(s, 0.001f)) < 0.5f * peak, $"{cue} is near full loudness within 1 ms: a step, heard as a click");
        Assert.True(LargestStep(Head(s, 0.0005f)) < 0.05f * peak, $"{cue} jumps in its first half millisecond");

        // No jump anywhere that the sound's own pitch does not explain, and a release to exact silence.
        Assert.True(LargestStep(s) < 0.5f * peak, $"{cue} has a step of {LargestStep(s) / peak:0.00} of its peak");
        Assert.True(Peak(Tail(s, 0.005f)) < 0.02f * peak, $"{cue} is still sounding in its last 5 ms: it would be cut off");
        Assert.Equal(0f, s[^1]);

        Assert.Equal(s, SoundSynth.Render(SoundSynth.PresetFor(cue)));
    }

    [Theory]
    [InlineData(SoundCue.Win)]
    [InlineData(SoundCue.Boost)]
    public void The_jump_heard_on_every_press_is_at_least_6_dB_below_the_rare_cues(SoundCue rare)
    {
        float[] jump = SoundSynth.Render(SoundSynth.PresetFor(SoundCue.Jump));
        float[] loud = SoundSynth.Render(SoundSynth.PresetFor(rare));
        Assert.True(Db(Peak(loud)) - Db(Peak(jump)) >= 6f, $"peaks {Db(Peak(jump)):0.0} and {Db(Peak(loud)):0.0} dBFS");
        Assert.True(Db(Rms(loud)) - Db(Rms(jump)) >= 6f, $"RMS {Db(Rms(jump)):0.0} and {Db(Rms(loud)):0.0} dBFS");
    }

    [Fact]
    public void The_music_is_whole_bars_that_loop_without_a_seam_well_under_the_effects()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        float[] music = GameMusic.Render();
        output.WriteLine($"music rendered in {clock.ElapsedMilliseconds} ms");
        Keep("Music", music);
        float peak = Peak(music);
        output.WriteLine($"music: {music.Length / (float)SoundSynth.SampleRate:0.000} s, peak {Db(peak):0.0} dBFS, RMS {Db(Rms(music)):0.0} dBFS");

        float bar = 60f / GameMusic.BeatsPerMinute * GameMusic.BeatsPerBar * SoundSynth.SampleRate;
        Assert.Equal(GameMusic.Bars * bar, music.Length, 0.5f);
        Assert.InRange(GameMusic.BeatsPerMinute, 90, 110);
        Assert.True(peak > 0.05f, "the music is too quiet to hear");
        Assert.All(music, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= MostPeak));

        // Round the loop, the last sample leads into the first like any two neighbours inside it.
        float join = MathF.Abs(music[0] - music[^1]);
        float step = LargestStep(music);
        Assert.True(join <= step && join < 0.05f * peak, $"the loop's join steps {join / peak:0.000} of the peak");
        Assert.True(step < 0.25f * peak, $"the music has a step of {step / peak:0.00} of its peak");

        // Under the effects: 10 dB and more below the loud cues' peaks, and lower in RMS than any cue.
        foreach (var cue in Enum.GetValues<SoundCue>())
        {
            float[] effect = SoundSynth.Render(SoundSynth.PresetFor(cue));
            Assert.True(Rms(music) < Rms(effect), $"the music is as loud as {cue}");
            if (cue is SoundCue.Win or SoundCue.Boost)
            {
                Assert.InRange(Db(Peak(effect)) - Db(peak), 10f, 14f);
            }
        }
    }

    [Fact]
    public void A_music_loop_fed_in_uneven_pieces_plays_round_and_round_in_order_without_allocating()
    {
        float[] samples = [.. Enumerable.Range(0, 10).Select(i => (float)i)];
        var loop = new MusicLoop(samples);
        var heard = new List<float>();
        var piece = new float[7];
        for (int i = 0; i < 5; i++)
        {
            loop.Fill(piece.AsSpan(0, 3 + i));
            heard.AddRange(piece.AsSpan(0, 3 + i).ToArray());
        }

        Assert.Equal(Enumerable.Range(0, heard.Count).Select(i => (float)(i % 10)), heard);
        Assert.Equal(heard.Count % 10, loop.Position);

        var big = new float[25];
        Assert.Equal(0, LaceStep.Tests.Support.Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                loop.Fill(big);
            }
        }));
        Assert.Throws<ArgumentException>(() => new MusicLoop([]));
    }

    private static float FromDbLevel(float db) => MathF.Pow(10f, db / 20f);
}
