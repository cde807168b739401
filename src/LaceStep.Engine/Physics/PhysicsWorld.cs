using LaceStep.Engine.Core;

namespace LaceStep.Engine.Physics;

/// <summary>The physics simulation of one scene.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    internal void Step(float dt) => _ = dt;

    internal void DeliverTriggerMessages()
    {
    }

    internal void Dispose()
    {
    }
}
