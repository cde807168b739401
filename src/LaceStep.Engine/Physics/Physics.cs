using System.Numerics;
using LaceStep.Engine.Core;

namespace LaceStep.Engine.Physics;

/// <summary>Queries on the physics world of the active scene.</summary>
public static class Physics
{
    /// <summary>A layer mask with every layer in it.</summary>
    internal const int AllLayers = ~0;

    /// <summary>
    /// How far a body at rest on a box can slide past that box's edge and still be held up there.
    /// The physics library keeps a resting contact until its two points have drifted this far
    /// apart, and a body that slides slowly makes no new contacts once it has left the edge; so a
    /// sole can hang up to this far beyond a platform without falling. A ground test that must
    /// agree with what holds a body up looks this far past the body's sides.
    /// </summary>
    public const float ContactHoldDistance = Jitter2.Dynamics.ContactData.Contact.BreakThreshold;

    internal static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    private static PhysicsWorld World => Runtime.Require().ActiveScene.Physics;

    /// <summary>
    /// Whether a ray from <paramref name="origin"/> along <paramref name="direction"/> hits an
    /// enabled, non-trigger collider on a layer in <paramref name="layerMask"/> within
    /// <paramref name="maxDistance"/>. An origin inside a static collider (a sole that sank into a
    /// platform) hits it at distance 0, as does a surface up to 0.02 above the origin; a rigid body's
    /// collider the origin lies deeper inside (the caster's own) is passed by.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out _);

    internal static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out hit);
}
