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
