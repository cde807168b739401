namespace LaceStep.Engine.Storage;

/// <summary>The current runtime's random source, for game code.</summary>
public static class Rng
{
    public static int Range(int min, int max) => Core.Runtime.Require().Random.Range(min, max);

    internal static float Range(float min, float max) => Core.Runtime.Require().Random.Range(min, max);

    internal static float Value => Core.Runtime.Require().Random.Value;
}
