/*
 * Holds the pooled trigger box that LevelGenerator stretches under each level: 18 per slot plus
 * 10, so 5 slots give a length of 100.
 */
using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Physics;

namespace LaceStep.Level;

/// <summary>The trigger under the whole track; touching it loses the level.</summary>
public sealed class DeadCollider : Component, IPoolable, IReturnToPool
{
    internal BoxCollider? _boxCollider;

    public Vector3 BoxColliderSize => _boxCollider?.Size ?? Vector3.Zero;

    /// <summary>
    /// Without a collider this does nothing, and BoxColliderSize reads as zero.
    /// </summary>
    public void SetBoxColliderSize(in Vector3 size)
    {
        if (_boxCollider is not null)
        {
            _boxCollider.Size = size;
        }
    }

    public void OnReturnToPool() => SetBoxColliderSize(Vector3.One);
}
