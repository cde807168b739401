namespace LaceStep.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
internal enum ForceMode
{
    /// <summary>A force in newtons, acting over one physics step.</summary>
    Force,

    /// <summary>An acceleration, acting over one physics step whatever the mass.</summary>
    Acceleration,

    /// <summary>An instant change of momentum.</summary>
    Impulse,

    /// <summary>An instant change of velocity whatever the mass.</summary>
    VelocityChange,
}
