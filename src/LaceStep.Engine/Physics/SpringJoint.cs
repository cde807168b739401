using System.Numerics;
using LaceStep.Engine.Core;

namespace LaceStep.Engine.Physics;

/// <summary>
/// A spring between an anchor on this object's rigid body and an anchor on a connected body (or a
/// fixed point in the world when there is none). While the anchors are between the minimum and the
/// maximum distance apart, nothing happens; outside that range a spring proportional to the excess
/// pulls the anchors back, damped along the line between them.
/// </summary>
public sealed class SpringJoint : Component
{
    private Rigidbody? _connectedBody;
    private float _minDistance;
    private float _maxDistance;
    private float _spring = 10f;
    private float _damper = 0.2f;
    private float _massScale = 1f;
    private float _connectedMassScale = 1f;
    private bool _registered;

    /// <summary>Anchor in this object's local frame.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>Anchor in the connected body's local frame, or in the world when there is no connected body.</summary>
    internal Vector3 ConnectedAnchor { get; set; }

    /// <summary>
    /// The body at the other end. Assigning it places <see cref="ConnectedAnchor"/> so that both
    /// anchors meet in the world at that moment.
    /// </summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            var anchorWorld = Transform.TransformPoint(Anchor);
            ConnectedAnchor = value is null ? anchorWorld : value.Transform.InverseTransformPoint(anchorWorld);
        }
    }

    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = NonNegative(value, nameof(MinDistance));
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = NonNegative(value, nameof(MaxDistance));
    }

    /// <summary>Stiffness: force per unit of distance outside the range.</summary>
    public float Spring
    {
        get => _spring;
        set => _spring = NonNegative(value, nameof(Spring));
    }

    /// <summary>Force per unit of speed along the line, while outside the range.</summary>
    internal float Damper
    {
        get => _damper;
        set => _damper = NonNegative(value, nameof(Damper));
    }

    /// <summary>Scales how readily this body gives way to the spring (its inverse mass, for the joint).</summary>
    public float MassScale
    {
        get => _massScale;
        set => _massScale = NonNegative(value, nameof(MassScale));
    }

    public float ConnectedMassScale
    {
        get => _connectedMassScale;
        set => _connectedMassScale = NonNegative(value, nameof(ConnectedMassScale));
    }

    protected override void OnEnable()
    {
        GameObject.Scene.Physics.AddSpring(this);
        _registered = true;
    }

    protected override void OnDisable()
    {
        if (_registered)
        {
            GameObject.Scene.Physics.RemoveSpring(this);
            _registered = false;
        }
    }

    internal override void OnMovedToScene(Scene previous, Scene scene)
    {
        previous.Physics.RemoveSpring(this);
        _registered = false;
        if (IsLive)
        {
            scene.Physics.AddSpring(this);
            _registered = true;
        }
    }

    private float NonNegative(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentOutOfRangeException(what, value, $"{what} of the spring joint on {GameObject} must be a finite number of 0 or more");
        }

        return value;
    }
}
