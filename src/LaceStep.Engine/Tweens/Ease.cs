namespace LaceStep.Engine.Tweens;

/// <summary>Named easing functions over normalised time.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InBack,
    OutBack,
    InOutBack,
}
