using LaceStep.Core;
using LaceStep.Engine.Core;

namespace LaceStep.Level;

/// <summary>
/// A pooled food item lent to one platform at a time. <see cref="Owner"/> names the platform it
/// was last lent to, so a platform whose old item has gone back to the pool and been lent to
/// another platform no longer mistakes that item for its own.
/// </summary>
public abstract class FoodItem : Component, IPoolable, IGetInPool, IReturnToPool
{
    /// <summary>True while the item rests in the pool.</summary>
    public bool InPool;

    /// <summary>True while the item is being eaten; it returns to the pool when its squash ends.</summary>
    public bool WaitDestroy;

    /// <summary>The child holding the meshes, which the bounce and the squash scale; the root keeps the trigger.</summary>
    internal Transform? _look;

    /// <summary>What the bounce and the squash scale: the meshes' child, or the item itself when it has none.</summary>
    public Transform Look => _look ?? Transform;

    /// <summary>The squash played when the item is eaten, made at its first eating and played again after.</summary>
    internal Engine.Tweens.Sequence? SquashSequence { get; set; }

    /// <summary>What runs when the squash ends.</summary>
    internal Action? Squashed { get; set; }

    /// <summary>The platform this item is lent to, or none while it rests in the pool.</summary>
    public Platform? Owner { get; internal set; }

    public void OnGetInPool()
    {
        InPool = false;
        Owner = null;
        Register();
    }

    public void OnReturnToPool()
    {
        InPool = true;
        WaitDestroy = false;
        Look.LocalScale = System.Numerics.Vector3.One;
        Owner = null;
        Unregister();
    }

    protected abstract void Register();

    protected abstract void Unregister();
}
