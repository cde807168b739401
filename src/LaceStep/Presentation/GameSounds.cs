using LaceStep.Engine.Events;
using LaceStep.Engine.Storage;

namespace LaceStep.Presentation;

/// <summary>
/// Where the game says that something should be heard. The game only raises cues; the window
/// plays them (or does not, where there is no audio device), so play stays testable without sound.
/// Muting is remembered in the store.
/// </summary>
public static class GameSounds
{
    public const string KeyMuted = "muted";

    /// <summary>Raised for every cue, muted or not.</summary>
    public static GameEvent<SoundCue> Played { get; private set; } = new();

    public static bool IsMuted => Prefs.GetInt(KeyMuted, 0) != 0;

    public static void Play(SoundCue cue)
    {
        if (Played.HasCallbacks)
        {
            Played.Raise(cue);
        }
    }

    /// <summary>Mutes or unmutes and saves the choice at once.</summary>
    public static bool ToggleMute()
    {
        bool muted = !IsMuted;
        Prefs.SetInt(KeyMuted, muted ? 1 : 0);
        Prefs.Save();
        return muted;
    }

    internal static void ResetStatics() => Played = new GameEvent<SoundCue>();
}
