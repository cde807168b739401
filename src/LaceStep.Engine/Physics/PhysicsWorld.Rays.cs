using System.Numerics;
using Jitter2.Collision;

namespace LaceStep.Engine.Physics;

// Ray casts: the skin behind the origin and soles sunk into a static box.
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Resting contacts keep up to 0.01 of overlap, so a body standing on a box may have its sole
    /// inside it. Rays start this far behind their origin, so that a surface up to this far above the
    /// origin still counts as hit at distance 0, while a rigid body's box the origin lies deep inside
    /// (the caster's own body) is passed by. An origin inside a static box, no deeper than
    /// <see cref="SunkDepth"/> behind the face the ray came in through, hits it at distance 0.
    /// </summary>
    public const float RaySkin = 0.02f;

    /// <summary>
    /// How deep behind a static box's face a ray's origin may lie and still stand on that face: the
    /// landing clamp's 0.02 of overlap that counts as arrived plus the 0.01 a resting contact keeps.
    /// A sole pressed deeper into a box is in its side (a wall), not on its top.
    /// </summary>
    public const float SunkDepth = 0.03f;

    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.RayCastFilterPost _rayGround;
    private int _rayMask;
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (_world is null || _disposed || !(length > 0f) || !float.IsFinite(length) || !JitterMath.IsFinite(origin)
            || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        SyncTransforms();
        var dir = direction / length;
        var start = origin - (dir * RaySkin);
        _rayMask = layerMask;
        _rayOrigin = origin;
        _rayDirection = dir;
        if (!_world.DynamicTree.RayCast(start.ToJitter(), dir.ToJitter(), maxDistance + RaySkin, _rayFilter, _rayGround,
                out var proxy, out var normal, out float lambda))
        {
            return false;
        }

        if (proxy is not ColliderShape shape)
        {
            return false;
        }

        float distance = Math.Max(0f, lambda - RaySkin);

        // Started inside a static box: the origin lies in it, and the ray meets it at once, facing back.
        var n = lambda > 0f ? normal.ToNumerics() : -dir;
        hit = new RaycastHit(origin + (dir * distance), n, distance, shape.Collider);
        return true;
    }

    /// <summary>
    /// Whether a world point lies inside or on the box of a collider, at most <see cref="SunkDepth"/>
    /// behind the face a ray along <paramref name="direction"/> enters it through: measured back
    /// along the ray, the point leaves the box within that depth.
    /// </summary>
    private static bool IsSunkIn(ColliderShape shape, Vector3 point, Vector3 direction)
    {
        var body = shape.Home!.Body;
        var bodyRotation = body.Orientation.ToNumerics();
        var center = body.Position.ToNumerics() + Vector3.Transform(shape.Translation.ToNumerics(), bodyRotation);
        var toLocal = Quaternion.Conjugate(bodyRotation * shape.Geometry.Rotation);
        var local = Vector3.Transform(point - center, toLocal);
        var back = -Vector3.Transform(direction, toLocal);
        var half = shape.Geometry.Size * 0.5f;
        const float tolerance = 1e-5f;
        var outside = Vector3.Abs(local) - half;
        if (outside.X > tolerance || outside.Y > tolerance || outside.Z > tolerance)
        {
            return false;
        }

        // Distance back along the ray to the first face it leaves the box through.
        float exit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float b = back[axis];
            if (MathF.Abs(b) > 1e-6f)
            {
                exit = MathF.Min(exit, ((MathF.CopySign(half[axis], b)) - local[axis]) / b);
            }
        }

        return exit <= SunkDepth + tolerance;
    }
}
