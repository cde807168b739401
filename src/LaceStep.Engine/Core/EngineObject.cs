using System.Diagnostics.CodeAnalysis;

namespace LaceStep.Engine.Core;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null and converts to
/// false from the moment Destroy is called, so game code can test references the usual way
/// (<c>if (obj)</c> or <c>obj == null</c>); <c>is null</c> still checks the raw reference.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True from the moment destruction was requested.</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aliveA = IsAlive(a);
        bool aliveB = IsAlive(b);

        // Null and destroyed are one and the same "empty"; live objects are equal only to themselves.
        return aliveA && aliveB ? ReferenceEquals(a, b) : aliveA == aliveB;
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
