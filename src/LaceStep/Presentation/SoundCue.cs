namespace LaceStep.Presentation;

/// <summary>The moments of play that make a sound.</summary>
public enum SoundCue
{
    Jump,
    Land,
    Apple,
    BadFood,
    Boost,
    Win,
    Loss,
}
