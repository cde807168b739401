namespace LaceStep.Engine.Physics;

/// <summary>
/// How the frictions of two touching colliders combine. When the two materials ask for different
/// modes, the later one in this list wins (Maximum over Multiply over Minimum over Average).
/// </summary>
public enum FrictionCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>A collider's surface material.</summary>
public sealed class PhysicMaterial
{
    private float _dynamicFriction = 0.6f;
    private FrictionCombine _frictionCombine = FrictionCombine.Average;

    public PhysicMaterial()
    {
    }

    public PhysicMaterial(PhysicMaterial source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _dynamicFriction = source._dynamicFriction;
        _frictionCombine = source._frictionCombine;
    }

    /// <summary>Material used by colliders that were given none.</summary>
    internal static PhysicMaterial Default { get; } = new() { Name = "Default" };

    /// <summary>
    /// Bumped on every change of any material. Contacts take their friction when they begin, so the
    /// physics worlds watch this to bring existing contacts up to date.
    /// </summary>
    internal static int Changes { get; private set; }

    public string Name { get; set; } = "Material";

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
            Changes++;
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
            Changes++;
        }
    }

    internal static void MarkChanged() => Changes++;

    /// <summary>The friction of a contact between surfaces of these two materials.</summary>
    public static float CombineFriction(PhysicMaterial a, PhysicMaterial b)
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
