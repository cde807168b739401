using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Events;
using LaceStep.Engine.Physics;
using LaceStep.Engine.Tweens;
using LaceStep.Level;
using LaceStep.Presentation;
using LaceStep.Sneakers;

namespace LaceStep.Game;

/// <summary>What a sneaker's trigger contact means: death, the finish, an apple or bad food.</summary>
public static class CollisionController
{
    public const string DeadTag = "Dead";
    public const string FinishTag = "Finish";
    public const string AppleTag = "Apple";
    public const string ShitTag = "Shit";

    /// <summary>Length of the squash of eaten food: 0.1 s + 0.2 s + 0.2 s.</summary>
    public const float SquashSeconds = 0.5f;

    private static readonly Vector3 SquashFlat = new(1.5f, 0.1f, 1.5f);

    /// <summary>Apples eaten since the program started (the statistics of a run read it).</summary>
    public static int EatenApples { get; private set; }

    public static void BootsOnTriggerEnter(Sneaker sneaker, Collider other)
    {
        if (!GameController.IsGameStarted || other is null)
        {
            return;
        }

        string tag = other.GameObject.Tag;
        if (IsTag(tag, DeadTag))
        {
            DeadTriggerEnter();
        }
        else if (IsTag(tag, FinishTag))
        {
            FinishTriggerEnter(sneaker);
        }
        else if (IsTag(tag, AppleTag))
        {
            AppleTriggerEnter(other);
        }
        else if (IsTag(tag, ShitTag))
        {
            ShitTriggerEnter(other);
        }
    }

    public static void BootsOnTriggerExit(Sneaker sneaker, Collider other)
    {
        if (other is not null && IsTag(other.GameObject.Tag, FinishTag) && sneaker is not null)
        {
            FinishController.OnFinishExit(sneaker);
        }
    }

    public static void DeadTriggerEnter() => GameController.Dead();

    public static void FinishTriggerEnter(Sneaker? sneaker)
    {
        if (sneaker is null)
        {
            return;
        }

        sneaker.ForceDown(MovementController.DownSpeed, null, false);
        FinishController.OnFinishEnter(sneaker);
    }

    public static void AppleTriggerEnter(Collider other)
    {
        var apple = other.GameObject.GetComponent<Apple>();
        if (apple is null || apple.WaitDestroy)
        {
            return;
        }

        PoolObjects.Get<AppleParticle>(null, apple.Transform.Position);
        apple.WaitDestroy = true;
        EatenApples++;
        GameSounds.Play(SoundCue.Apple);
        BoosterController.AddApple();
        Squash(apple, apple.Squashed ??= WhenSquashed(apple));
    }

    public static void ShitTriggerEnter(Collider other)
    {
        var shit = other.GameObject.GetComponent<Shit>();
        if (shit is null || shit.WaitDestroy)
        {
            return;
        }

        shit.WaitDestroy = true;
        GameSounds.Play(SoundCue.BadFood);
        CameraShake.Add(CameraShake.BadFoodTrauma);
        var position = shit.Transform.Position;
        PoolObjects.Get<ShitParticle>(null, position);
        PoolObjects.Get<ShitCrashEffect>(null, position)?.FitInside(shit.Owner);
        Squash(shit, shit.Squashed ??= WhenSquashed(shit));
    }

    /// <summary>Tags match ordinally, regardless of letter case.</summary>
    public static bool IsTag(string? tag, string checkTag) => string.Equals(tag, checkTag, StringComparison.OrdinalIgnoreCase);

    internal static void ResetStatics() => EatenApples = 0;

    // The end of an item's squash, made once per item. Made here, not where the item is eaten: a
    // lambda there would have the item's local captured on every call, made or not.
    private static Action WhenSquashed(Apple apple) => () => ReleaseEaten(apple);

    private static Action WhenSquashed(Shit shit) => () =>
    {
        BoosterController.AddShit();
        ReleaseEaten(shit);
    };

    // Each item keeps its squash and plays it again the next time it is eaten, so eating makes
    // nothing new.
    private static void Squash(FoodItem item, Action squashed)
    {
        if (item.SquashSequence is { } kept)
        {
            kept.Restart();
            return;
        }

        // The meshes squash; the trigger stays as placed, so the physics sees nothing move.
        var t = item.Look;
        item.SquashSequence = Tween.Sequence()
            .Append(t.TweenLocalScale(SquashFlat, 0.1f))
            .AppendInterval(0.2f)
            .Append(t.TweenLocalScale(Vector3.Zero, 0.2f))
            .OnComplete(squashed);
    }

    /// <summary>
    /// Gives eaten food back when its squash ends, but only while it still waits for that: an item
    /// already back in the pool, or lent out again since, is left alone.
    /// </summary>
    private static void ReleaseEaten(FoodItem item)
    {
        if (!item || !item.WaitDestroy || item.InPool)
        {
            return;
        }

        item.Look.LocalScale = Vector3.One;
        PoolObjects.Release(item, true);
    }
}
