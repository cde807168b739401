/*
 * Carries one ray hit by value; the body and transform are looked up through the collider on each
 * read.
 */
using System.Numerics;
using LaceStep.Engine.Core;

namespace LaceStep.Engine.Physics;

/// <summary>What a ray cast hit.</summary>
internal readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;
}
