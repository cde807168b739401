namespace LaceStep.Engine.Tweens;

/// <summary>How a curve runs between two keys.</summary>
public enum CurveMode
{
    /// <summary>Straight lines between the keys.</summary>
    Linear,

    /// <summary>Cubic Hermite segments through the keys, shaped by the keys' slopes.</summary>
    Smooth,
}
