using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;

namespace LaceStep.Level;

/// <summary>
/// One platform of a chunk. It lives and dies with its chunk and may carry one food item, which it
/// borrows from the pool when the chunk is placed and after a restart if the item was eaten.
/// </summary>
public sealed class Platform : Component, IPoolable
{
    /// <summary>What this platform carries (set in the template).</summary>
    internal Eat _eat;

    private Apple? _apple;
    private Shit? _shit;

    public Eat Eat => _eat;

    /// <summary>The item last taken for this platform, whatever has become of it since.</summary>
    public FoodItem? Food => _eat switch
    {
        Eat.Apple => _apple,
        Eat.Shit => _shit,
        _ => null,
    };

    public float GetScaleX => Transform.LocalScale.X;

    public float GetScaleY => Transform.LocalScale.Y;

    public Vector3 GetPosition => Transform.Position;

    /// <summary>Takes this platform's item from the pool and puts it on the centre of the top face.</summary>
    public void SpawnEat()
    {
        var t = Transform;
        var p = t.Position;
        p.Y += t.LocalScale.Y * 0.5f;

        FoodItem? item;
        switch (_eat)
        {
            case Eat.Apple:
                _apple = PoolObjects.Get<Apple>(ApplicationObserver.EatContainer);
                item = _apple;
                break;
            case Eat.Shit:
                _shit = PoolObjects.Get<Shit>(ApplicationObserver.EatContainer);
                item = _shit;
                break;
            default:
                return;
        }

        if (item is null)
        {
            return;
        }

        item.Owner = this;
        item.Transform.Position = p;
        item.Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Gives the item back when it is still on this platform; an item that has already gone back
    /// (eaten, or since lent to another platform) is only forgotten.
    /// </summary>
    public void DestroyEat()
    {
        var item = Food;
        if (!item)
        {
            return;
        }

        if (item!.InPool || item.Owner != this)
        {
            ForgetFood();
            return;
        }

        if (item.WaitDestroy)
        {
            // Its squash is still running; it returns to the pool by itself when that ends.
            return;
        }

        // The pool queues by the item's own type, whatever it is seen as here.
        PoolObjects.Release(item, true);
    }

    /// <summary>Takes a fresh item when the old one was eaten, is being eaten or is gone.</summary>
    public void RestartEat()
    {
        if (_eat == Eat.None)
        {
            return;
        }

        var item = Food;
        if (!item || !IsOwnOnTrack(item!))
        {
            SpawnEat();
        }
    }

    // The item counts as present only while it is out of the pool, not being eaten, and still lent
    // to this platform: the pool may have handed our old item to another platform meanwhile.
    private bool IsOwnOnTrack(FoodItem item) => !item.InPool && !item.WaitDestroy && item.Owner == this;

    internal void ForgetFood()
    {
        _apple = null;
        _shit = null;
    }
}
