using LaceStep.Engine.Core;

namespace LaceStep.Engine.Physics;

/// <summary>Base of colliders.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
