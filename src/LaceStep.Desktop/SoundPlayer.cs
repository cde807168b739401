using LaceStep.Presentation;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace LaceStep.Desktop;

/// <summary>
/// Plays the game's sound cues and its music through the audio device. The cues are synthesized
/// once at start, each onto a few voices so that a cue played again while it still sounds starts on
/// another voice instead of cutting itself off; the music loop is rendered on a worker thread and
/// streamed from the frame loop once it is ready. Where no audio device can be opened (a machine
/// without sound, a virtual display) the player is silent and the game runs on unchanged.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    /// <summary>Voices per cue: a jump pressed again and again overlaps its last few.</summary>
    internal const int VoicesPerCue = 4;

    /// <summary>
    /// Frames in each of the music stream's two halves: about 0.19 s, so a frame that takes long
    /// (a level being built) does not leave the stream without samples.
    /// </summary>
    internal const int MusicPieceFrames = 8192;

    /// <summary>How far a frequent cue's pitch varies from one play to the next, either way.</summary>
    private const float PitchSpread = 0.03f;

    private readonly Sound[][] _voices = new Sound[Enum.GetValues<SoundCue>().Length][];
    private readonly long[][] _started = new long[Enum.GetValues<SoundCue>().Length][];
    private readonly Action<SoundCue> _play;
    private readonly bool _device;
    private readonly Task<float[]>? _musicRender;
    private readonly float[] _piece = new float[MusicPieceFrames];
    private MusicLoop? _music;
    private AudioStream _stream;
    private long _plays;
    private bool _muted;
    private float _effectsGain = 1f;
    private float _musicGain = 1f;

    public SoundPlayer()
    {
        _play = Play;
        if (!MayHaveAudio())
        {
            return;
        }

        // The audio library reports a missing device as a warning of its own; the game says it once, in its log.
        SetTraceLogLevel(TraceLogLevel.None);
        InitAudioDevice();
        _device = IsAudioDeviceReady();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!_device)
        {
            return;
        }

        // The music takes a good part of a second to render in a debug build: it is made beside
        // the start, and plays from the first frame after it is done.
        _musicRender = Task.Run(GameMusic.Render);
        foreach (var cue in Enum.GetValues<SoundCue>())
        {
            float[] samples = SoundSynth.Render(SoundSynth.PresetFor(cue));
            fixed (float* data = samples)
            {
                // The sound copies the samples into a buffer of its own; the wave stays ours, never unloaded.
                var wave = new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = SoundSynth.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = data,
                };
                var voices = new Sound[VoicesPerCue];
                voices[0] = LoadSoundFromWave(wave);
                for (int v = 1; v < voices.Length; v++)
                {
                    // The other voices play the first one's samples, unloaded before it.
                    voices[v] = LoadSoundAlias(voices[0]);
                }

                _voices[(int)cue] = voices;
                _started[(int)cue] = new long[VoicesPerCue];
            }
        }

        _muted = GameSounds.IsMuted;
        GameSounds.Played.Add(_play);
    }

    /// <summary>
    /// On Linux, whether any sound output can exist: a sound server's socket or a sound card's PCM
    /// device. Without either, opening the device would only make the sound libraries print their
    /// failures on standard error, so the game stays silent without trying.
    /// </summary>
    internal static bool MayHaveAudio()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 })
        {
            return true;
        }

        if (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }

        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Whether an audio device is open; false means the game runs silently.</summary>
    public bool HasDevice => _device;

    /// <summary>Whether the music has been rendered and its stream is playing (or paused by the mute).</summary>
    public bool IsMusicLoaded => _music is not null;

    /// <summary>Loudness of every cue, 0 (silent) to 1 (as synthesized).</summary>
    public float EffectsGain
    {
        get => _effectsGain;
        set
        {
            _effectsGain = CheckedGain(value);
            foreach (var voices in _voices)
            {
                foreach (var voice in voices ?? [])
                {
                    SetSoundVolume(voice, _effectsGain);
                }
            }
        }
    }

    /// <summary>Loudness of the music, 0 (silent) to 1 (as synthesized, well under the cues).</summary>
    public float MusicGain
    {
        get => _musicGain;
        set
        {
            _musicGain = CheckedGain(value);
            if (_music is not null)
            {
                SetAudioStreamVolume(_stream, _musicGain);
            }
        }
    }

    /// <summary>
    /// Once a frame: follows the mute (silencing what sounds at once), starts the music when its
    /// render is done and tops up its stream. Allocates nothing.
    /// </summary>
    public void Update()
    {
        if (!_device)
        {
            return;
        }

        bool muted = GameSounds.IsMuted;
        if (muted != _muted)
        {
            _muted = muted;
            if (muted)
            {
                StopEffects();
                if (_music is not null)
                {
                    PauseAudioStream(_stream);
                }
            }
            else if (_music is not null)
            {
                ResumeAudioStream(_stream);
            }
        }

        if (_music is null)
        {
            if (_musicRender is not { IsCompletedSuccessfully: true })
            {
                return;
            }

            StartMusic(_musicRender.Result);
            return;
        }

        if (!muted)
        {
            FeedMusic();
        }
    }

    /// <summary>Of a cue's voices, the first that is free, or else the one started longest ago.</summary>
    internal static int PickVoice(ReadOnlySpan<bool> playing, ReadOnlySpan<long> started)
    {
        int oldest = 0;
        for (int v = 0; v < playing.Length; v++)
        {
            if (!playing[v])
            {
                return v;
            }

            if (started[v] < started[oldest])
            {
                oldest = v;
            }
        }

        return oldest;
    }

    private static float CheckedGain(float gain) =>
        float.IsFinite(gain) && gain is >= 0f and <= 1f
            ? gain
            : throw new ArgumentOutOfRangeException(nameof(gain), gain, "a gain goes from 0 (silent) to 1 (full)");

    private void Play(SoundCue cue)
    {
        if (GameSounds.IsMuted || (uint)cue >= (uint)_voices.Length || _voices[(int)cue] is not { } voices)
        {
            return;
        }

        long[] started = _started[(int)cue];
        Span<bool> playing = stackalloc bool[VoicesPerCue];
        for (int v = 0; v < voices.Length; v++)
        {
            playing[v] = IsSoundPlaying(voices[v]);
        }

        int voice = PickVoice(playing, started);
        started[voice] = ++_plays;
        if (cue is SoundCue.Jump or SoundCue.Land)
        {
            // Heard on every step: a slightly different pitch each time keeps it from tiring the ear.
            SetSoundPitch(voices[voice], 1f + (PitchSpread * ((2f * Random.Shared.NextSingle()) - 1f)));
        }

        PlaySound(voices[voice]);
    }

    private void StopEffects()
    {
        foreach (var voices in _voices)
        {
            foreach (var voice in voices ?? [])
            {
                StopSound(voice);
            }
        }
    }

    private void StartMusic(float[] samples)
    {
        // The stream's halves are as long as the pieces fed to it: each update fills one half whole.
        SetAudioStreamBufferSizeDefault(MusicPieceFrames);
        var stream = LoadAudioStream(SoundSynth.SampleRate, 32, 1);
        SetAudioStreamBufferSizeDefault(0);
        if (!IsAudioStreamValid(stream))
        {
            return;
        }

        _stream = stream;
        _music = new MusicLoop(samples);
        SetAudioStreamVolume(_stream, _musicGain);
        FeedMusic();
        PlayAudioStream(_stream);
        if (_muted)
        {
            PauseAudioStream(_stream);
        }
    }

    private void FeedMusic()
    {
        fixed (float* piece = _piece)
        {
            // At most both halves: the stream asks again only after it has played one.
            for (int i = 0; i < 2 && IsAudioStreamProcessed(_stream); i++)
            {
                _music!.Fill(_piece);
                UpdateAudioStream(_stream, piece, MusicPieceFrames);
            }
        }
    }

    public void Dispose()
    {
        GameSounds.Played.Remove(_play);
        for (int cue = 0; cue < _voices.Length; cue++)
        {
            if (_voices[cue] is not { } voices)
            {
                continue;
            }

            for (int v = voices.Length - 1; v > 0; v--)
            {
                UnloadSoundAlias(voices[v]);
            }

            UnloadSound(voices[0]);
            _voices[cue] = null!;
        }

        if (_music is not null)
        {
            StopAudioStream(_stream);
            UnloadAudioStream(_stream);
            _music = null;
        }

        if (_device)
        {
            CloseAudioDevice();
        }
    }
}
