using LaceStep.Presentation;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace LaceStep.Desktop;

/// <summary>
/// Plays the game's sound cues through the audio device. The sounds are synthesized once at start;
/// where no audio device can be opened (a machine without sound, a virtual display) the player is
/// silent and the game runs on unchanged.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    private readonly Dictionary<SoundCue, Sound> _sounds = [];
    private readonly Action<SoundCue> _play;
    private readonly bool _device;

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
                _sounds[cue] = LoadSoundFromWave(wave);
            }
        }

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

    private void Play(SoundCue cue)
    {
        if (GameSounds.IsMuted || !_sounds.TryGetValue(cue, out var sound))
        {
            return;
        }

        PlaySound(sound);
    }

    public void Dispose()
    {
        GameSounds.Played.Remove(_play);
        foreach (var sound in _sounds.Values)
        {
            UnloadSound(sound);
        }

        _sounds.Clear();
        if (_device)
        {
            CloseAudioDevice();
        }
    }
}
