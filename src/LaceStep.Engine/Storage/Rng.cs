namespace LaceStep.Engine.Storage;

/// <summary>The current runtime's random source, for game code.</summary>
public static class Rng
{
    public static int Range(int min, int max) => Core.Runtime.Require().Random.Range(min, max);

    internal static float Range(float min, float max) => Core.Runtime.Require().Random.Range(min, max);

    /// <summary>Where the source stands, to be put back with <see cref="Restore"/>.</summary>
    public static GameRandomState State => Core.Runtime.Require().Random.State;

    public static void Restore(GameRandomState state) => Core.Runtime.Require().Random.Restore(state);

    internal static float Value => Core.Runtime.Require().Random.Value;
}
