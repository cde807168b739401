using LaceStep.Engine.Core;
using LaceStep.Engine.Storage;

namespace LaceStep.Core;

/// <summary>
/// The player's settings, kept in the store beside the progress: the music and effects volumes,
/// full screen, reduced motion (no camera shake, calmer title swings and fireworks), the frame
/// time counter and edge smoothing (<see cref="GraphicsSettings"/>). A store without them (an
/// older save) gives the defaults; a value that reads badly is named in a warning and its default
/// used, the other settings kept. Each change is saved at once.
/// </summary>
public static class GameSettings
{
    public const string KeyMusicVolume = "musicVolume";
    public const string KeyEffectsVolume = "effectsVolume";
    public const string KeyFullScreen = "fullScreen";
    public const string KeyReducedMotion = "reducedMotion";
    public const string KeyShowFrameTime = "showFrameTime";

    public const float DefaultVolume = 0.8f;

    /// <summary>How far one step of a volume moves (a key or a d-pad press on its slider).</summary>
    public const float VolumeStep = 0.1f;

    private static float _musicVolume = DefaultVolume;
    private static float _effectsVolume = DefaultVolume;
    private static bool _fullScreen;
    private static bool _reducedMotion;
    private static bool _showFrameTime;
    private static int _edgeSmoothing = GraphicsSettings.DefaultMsaa;

    /// <summary>Loudness of the music, 0 to 1.</summary>
    public static float MusicVolume => _musicVolume;

    /// <summary>Loudness of the sound effects, 0 to 1.</summary>
    public static float EffectsVolume => _effectsVolume;

    /// <summary>Whether the game fills the screen; the window follows it.</summary>
    public static bool FullScreen => _fullScreen;

    /// <summary>No camera shake, calmer title swings and fireworks.</summary>
    public static bool ReducedMotion => _reducedMotion;

    /// <summary>Whether a small frame time counter shows in a corner.</summary>
    public static bool ShowFrameTime => _showFrameTime;

    /// <summary>Samples a pixel of edge smoothing: 0 (off), 2 or 4; the window follows it from the next frame.</summary>
    public static int EdgeSmoothing => _edgeSmoothing;

    /// <summary>Reads the settings from the runtime's store, warning about each that reads badly.</summary>
    public static void Load()
    {
        var runtime = Runtime.Require();
        _musicVolume = ReadVolume(runtime, KeyMusicVolume);
        _effectsVolume = ReadVolume(runtime, KeyEffectsVolume);
        _fullScreen = ReadSwitch(runtime, KeyFullScreen);
        _reducedMotion = ReadSwitch(runtime, KeyReducedMotion);
        _showFrameTime = ReadSwitch(runtime, KeyShowFrameTime);
        _edgeSmoothing = GraphicsSettings.Msaa(runtime.Store, out string? problem);
        if (problem is not null)
        {
            runtime.Log.Warning(problem);
        }
    }

    public static void SetMusicVolume(float volume) => Save(KeyMusicVolume, _musicVolume = Volume(volume));

    public static void SetEffectsVolume(float volume) => Save(KeyEffectsVolume, _effectsVolume = Volume(volume));

    public static void SetFullScreen(bool on) => Save(KeyFullScreen, _fullScreen = on);

    public static void SetReducedMotion(bool on)
    {
        Save(KeyReducedMotion, _reducedMotion = on);
    }

    public static void SetShowFrameTime(bool on) => Save(KeyShowFrameTime, _showFrameTime = on);

    /// <summary>Steps edge smoothing to its next choice (off, 2x, 4x, off again) and saves it.</summary>
    public static void StepEdgeSmoothing()
    {
        _edgeSmoothing = GraphicsSettings.NextMsaa(_edgeSmoothing);
        Prefs.SetInt(GraphicsSettings.MsaaKey, _edgeSmoothing);
        Prefs.Save();
    }

    /// <summary>A volume kept from 0 to 1, on the steps of <see cref="VolumeStep"/> hundredths apart.</summary>
    private static float Volume(float v) => float.IsFinite(v) ? MathF.Round(Math.Clamp(v, 0f, 1f) * 100f) / 100f : DefaultVolume;

    private static float ReadVolume(Runtime runtime, string key)
    {
        var store = runtime.Store;
        if (!store.HasKey(key))
        {
            return DefaultVolume;
        }

        float v = store.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v is >= 0f and <= 1f)
        {
            return v;
        }

        runtime.Log.Warning($"the setting {key} in the store is {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not a volume from 0 to 1; the default {DefaultVolume.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used");
        return DefaultVolume;
    }

    private static bool ReadSwitch(Runtime runtime, string key)
    {
        var store = runtime.Store;
        if (!store.HasKey(key))
        {
            return false;
        }

        int v = store.GetInt(key, -1);
        if (v is 0 or 1)
        {
            return v == 1;
        }

        runtime.Log.Warning($"the setting {key} in the store is {v}, not 0 (off) or 1 (on); it is off");
        return false;
    }

    private static void Save(string key, float value)
    {
        Prefs.SetFloat(key, value);
        Prefs.Save();
    }

    private static void Save(string key, bool value)
    {
        Prefs.SetInt(key, value ? 1 : 0);
        Prefs.Save();
    }

    internal static void ResetStatics()
    {
        _musicVolume = DefaultVolume;
        _effectsVolume = DefaultVolume;
        _fullScreen = false;
        _reducedMotion = false;
        _showFrameTime = false;
        _edgeSmoothing = GraphicsSettings.DefaultMsaa;
    }
}
