using LaceStep.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace LaceStep.Desktop;

/// <summary>
/// The window's side of the player's settings: once a frame it follows what the game set (full
/// screen, the two volumes). The game changes the settings from the frame's input; the window
/// only reads them, so a recording holds every change. A replay leaves the window as it is.
/// </summary>
internal sealed class WindowSettings(bool followFullScreen)
{
    private float _music = -1f;
    private float _effects = -1f;

    public void Follow(SoundPlayer sound)
    {
        if (followFullScreen && GameSettings.FullScreen != IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            ToggleBorderlessWindowed();
        }

        // The players' gains are set only on a change: setting them touches every voice.
        if (GameSettings.MusicVolume != _music)
        {
            _music = GameSettings.MusicVolume;
            sound.MusicGain = _music;
        }

        if (GameSettings.EffectsVolume != _effects)
        {
            _effects = GameSettings.EffectsVolume;
            sound.EffectsGain = _effects;
        }
    }
}
