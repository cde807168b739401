using System.Numerics;
using LaceStep.Engine.Core;

namespace LaceStep.Presentation;

/// <summary>
/// The one clock of the food's bounce: a scene object whose scale loops between a resting and a
/// squeezed value. The visibility manager copies its scale onto every visible food item.
/// </summary>
public sealed class EatBouncer : Component
{
    private static EatBouncer? _instance;

    internal Vector3 _bounceeMax = new(0.9f, 1.1f, 0.9f);
    internal Vector3 _bounceMix = Vector3.One;
    internal float _bounceTime = 0.1f;

    /// <summary>The bouncer's current local scale; one when the scene has no bouncer.</summary>
    public static Vector3 GetScale => _instance ? _instance!.Transform.LocalScale : Vector3.One;

    protected internal override void Awake() => _instance = this;

    internal static void ResetStatics() => _instance = null;
}
