namespace LaceStep.Engine.Routines;

/// <summary>Yielded by a routine to wait a number of seconds of game time. Reusable.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
