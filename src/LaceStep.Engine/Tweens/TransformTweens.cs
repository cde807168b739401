using System.Numerics;
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;

namespace LaceStep.Engine.Tweens;

/// <summary>Tweens of a transform; each has the transform as its target.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position.</summary>
    public static Tween<Vector3> TweenPosition(this Transform transform, Vector3 target, float duration) =>
        new(Tween.Runner, transform, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, target, duration);

    public static Tween<Vector3> TweenLocalPosition(this Transform transform, Vector3 target, float duration) =>
        new(Tween.Runner, transform, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, target, duration);

    /// <summary>Moves only the local position's y.</summary>
    public static Tween<float> TweenLocalY(this Transform transform, float target, float duration) =>
        new(Tween.Runner, transform, static o => ((Transform)o).LocalPosition.Y, static (o, y) =>
        {
            var t = (Transform)o;
            var p = t.LocalPosition;
            p.Y = y;
            t.LocalPosition = p;
        }, target, duration);

    /// <summary>Turns the world rotation to the given Euler angles in degrees, the shortest way.</summary>
    public static Tween<Quaternion> TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        new(Tween.Runner, transform, static o => ((Transform)o).Rotation, static (o, q) => ((Transform)o).Rotation = q,
            Euler.ToQuaternion(eulerDegrees), duration);

    /// <summary>Turns the local rotation to the given Euler angles in degrees, the shortest way.</summary>
    public static Tween<Quaternion> TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        new(Tween.Runner, transform, static o => ((Transform)o).LocalRotation, static (o, q) => ((Transform)o).LocalRotation = q,
            Euler.ToQuaternion(eulerDegrees), duration);

    /// <summary>Gives a kept rotation tween a new orientation by Euler angles in degrees; see <see cref="Tween{T}.Retarget"/>.</summary>
    public static void RetargetEuler(this Tween<Quaternion> tween, Vector3 eulerDegrees) =>
        tween.Retarget(Euler.ToQuaternion(eulerDegrees));

    public static Tween<Vector3> TweenLocalScale(this Transform transform, Vector3 target, float duration) =>
        new(Tween.Runner, transform, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, target, duration);

    /// <summary>Shakes the local scale and ends on the scale it started from; see <see cref="ShakeTween"/>.</summary>
    internal static ShakeTween ShakeLocalScale(
        this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new(Tween.Runner, transform, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v,
            duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale by the same strength on every axis.</summary>
    public static ShakeTween ShakeLocalScale(
        this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        transform.ShakeLocalScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);
}
