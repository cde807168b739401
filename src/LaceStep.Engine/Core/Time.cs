namespace LaceStep.Engine.Core;

/// <summary>Frame timing of the current runtime.</summary>
public static class Time
{
    /// <summary>Capped frame time in seconds; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => Runtime.Current?.DeltaTime ?? 0f;

    internal static float FixedDeltaTime => Runtime.FixedStep;

    /// <summary>Game time in seconds since the runtime started.</summary>
    internal static float Now => (float)(Runtime.Current?.Time ?? 0d);

    internal static int FrameCount => Runtime.Current?.FrameCount ?? 0;

    public static int TargetFrameRate
    {
        get => Runtime.Current?.TargetFrameRate ?? 60;
        set => Runtime.Require().TargetFrameRate = value;
    }
}
