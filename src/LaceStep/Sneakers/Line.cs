using LaceStep.Engine.Core;

namespace LaceStep.Sneakers;

/// <summary>The lace object copied under every pair; its two ends are set in its template.</summary>
public sealed class Line : Component
{
    public Transform? StartPosition;
    public Transform? EndPosition;
}
