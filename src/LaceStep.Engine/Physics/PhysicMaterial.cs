using LaceStep.Engine.Core;

namespace LaceStep.Engine.Physics;

/// <summary>A collider's surface material.</summary>
public sealed class PhysicMaterial
{
    private float _dynamicFriction = 0.6f;
    private FrictionCombine _frictionCombine = FrictionCombine.Average;

    /// <summary>
    /// The runtime whose physics hears of this material's changes: the one current when it was
    /// made. A material made outside any runtime counts its changes in the current one.
    /// </summary>
    private readonly Runtime? _runtime;

    internal PhysicMaterial()
        : this(Runtime.Current)
    {
    }

    internal PhysicMaterial(PhysicMaterial source)
        : this(source, Runtime.Current)
    {
    }

    internal PhysicMaterial(PhysicMaterial source, Runtime? runtime)
        : this(runtime)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _dynamicFriction = source._dynamicFriction;
        _frictionCombine = source._frictionCombine;
    }

    private PhysicMaterial(Runtime? runtime) => _runtime = runtime;

    /// <summary>Material used by colliders that were given none; it belongs to no runtime and never changes.</summary>
    internal static PhysicMaterial Default { get; } = new((Runtime?)null) { Name = "Default" };

    internal string Name { get; set; } = "Material";

    /// <summary>Friction while sliding, 0 (ice) or more.</summary>
    public float DynamicFriction
    {
        get => _dynamicFriction;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"dynamic friction of material '{Name}' must be a finite number of 0 or more");
            }

            _dynamicFriction = value;
            CountChange();
        }
    }

    public FrictionCombine FrictionCombine
    {
        get => _frictionCombine;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"unknown friction combine mode for material '{Name}'");
            }

            _frictionCombine = value;
            CountChange();
        }
    }

    private void CountChange()
    {
        if ((_runtime ?? Runtime.Current) is { } runtime)
        {
            runtime.MaterialChanges++;
        }
    }

    /// <summary>The friction of a contact between surfaces of these two materials.</summary>
    internal static float CombineFriction(PhysicMaterial a, PhysicMaterial b)
    {
        var mode = (FrictionCombine)Math.Max((int)a._frictionCombine, (int)b._frictionCombine);
        float fa = a._dynamicFriction;
        float fb = b._dynamicFriction;
        return mode switch
        {
            FrictionCombine.Minimum => Math.Min(fa, fb),
            FrictionCombine.Multiply => fa * fb,
            FrictionCombine.Maximum => Math.Max(fa, fb),
            _ => (fa + fb) * 0.5f,
        };
    }
}
