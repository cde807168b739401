namespace LaceStep.Engine.Tweens;

/// <summary>
/// A key of a curve: a value at a time, with optional slopes (value per time) on either side. A
/// smooth curve fills in a missing slope: flat at the first and last key, and the slope between
/// the two neighbours at a key inside.
/// </summary>
public readonly record struct CurveKey(float Time, float Value, float? InSlope = null, float? OutSlope = null);
