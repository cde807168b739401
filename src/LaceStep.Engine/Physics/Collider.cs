using LaceStep.Engine.Core;

namespace LaceStep.Engine.Physics;

/// <summary>
/// Base of colliders. A collider belongs to the nearest rigid body on its object or above it; one
/// with no rigid body above it is static and follows its transform when code moves it.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicMaterial? _sharedMaterial;
    private PhysicMaterial? _material;

    /// <summary>A trigger pushes nothing; it reports bodies entering and leaving it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>
    /// This collider's own material: on first use a private copy of the shared material is made,
    /// so that changing it acts on this collider only.
    /// </summary>
    public PhysicMaterial Material
    {
        get => _material ??= new PhysicMaterial(_sharedMaterial ?? PhysicMaterial.Default, GameObject.Scene.Runtime) { Name = $"{GameObject.Name} (instance)" };
        set
        {
            _material = value ?? throw new ArgumentNullException(nameof(value), $"the material of a collider on {GameObject} cannot be null");
            GameObject.Scene.Runtime.MaterialChanges++;
        }
    }

    /// <summary>The material as assigned, possibly shared with other colliders; null for the default.</summary>
    internal PhysicMaterial? SharedMaterial
    {
        get => _material ?? _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _material = null;
            GameObject.Scene.Runtime.MaterialChanges++;
        }
    }

    /// <summary>The rigid body this collider moves with; null when it is static or out of the simulation.</summary>
    internal Rigidbody? AttachedRigidbody => Shape?.Home?.Owner;

    internal PhysicMaterial EffectiveMaterial => _material ?? _sharedMaterial ?? PhysicMaterial.Default;

    internal ColliderShape? Shape { get; set; }

    /// <summary>A shape kept from the last attachment, reused when the geometry did not change.</summary>
    internal ColliderShape? CachedShape { get; set; }

    /// <summary>Enabled, on an active object, not destroyed: it is, or is about to be, in the simulation.</summary>
    internal bool WantsSimulation => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy && !GameObject.IsDormant;

    protected override void OnEnable() => Attach();

    protected override void OnDisable() => GameObject.Scene.Physics.DetachCollider(this);

    protected override void OnDestroy() => GameObject.Scene.Physics.DropParkedStatic(GameObject);

    internal override void OnMovedToScene(Scene previous, Scene scene)
    {
        previous.Physics.DetachCollider(this);
        if (IsLive)
        {
            Attach();
        }
    }

    /// <summary>The rigid body this collider should belong to, if it is or will be simulated.</summary>
    internal Rigidbody? FindOwner()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var body = t.GameObject.GetComponent<Rigidbody>();
            if (body is not null)
            {
                return body.Enabled && t.GameObject.ActiveInHierarchy ? body : null;
            }
        }

        return null;
    }

    /// <summary>The box in the frame of <paramref name="bodyFrame"/>, relative to its pivot, in world units.</summary>
    internal abstract ShapeGeometry ComputeGeometry(Transform bodyFrame);

    internal abstract Jitter2.Collision.Shapes.RigidBodyShape CreatePrimitive(in ShapeGeometry geometry);

    /// <summary>Puts the collider (back) into the simulation with its current settings.</summary>
    private protected void Rebuild()
    {
        if (Shape is null)
        {
            return;
        }

        GameObject.Scene.Physics.DetachCollider(this);
        Attach();
    }

    /// <summary>Back into the simulation after the body that held it left.</summary>
    internal void Reattach() => Attach();

    private void Attach()
    {
        if (!WantsSimulation)
        {
            return;
        }

        var world = GameObject.Scene.Physics;
        var owner = FindOwner();
        if (owner is null)
        {
            world.AttachStatic(this);
        }
        else if (owner.Home is { Removed: false } home && ReferenceEquals(home.World, world))
        {
            world.AttachCollider(this, home);
        }

        // Otherwise the rigid body is about to come to life and gathers this collider then.
    }
}
