using LaceStep.Engine.Core;

namespace LaceStep.Engine.Tweens;

/// <summary>Base of tweens and sequences.</summary>
public abstract class TweenBase
{
    /// <summary>Still playing: neither completed nor killed.</summary>
    public bool IsActive { get; protected set; }
}

/// <summary>Advances the running tweens and sequences once per frame.</summary>
public sealed class TweenRunner
{
    private readonly Runtime _runtime;

    internal TweenRunner(Runtime runtime) => _runtime = runtime;

    internal void Advance(float deltaTime)
    {
        _ = _runtime;
        _ = deltaTime;
    }
}
