using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;

namespace LaceStep.Level;

/// <summary>The platform a level starts on; it marks where the sneakers are put.</summary>
public sealed class StartPlatform : Component, IPoolable, IGetInPool
{
    /// <summary>Where the sneakers pair is put at the start of a level (set in the template).</summary>
    internal Transform? _startPosition;

    /// <summary>The local scale the template gave it; every level starts from it again.</summary>
    public Vector3 StartScale { get; private set; } = Vector3.One;

    public float GetScaleX => Transform.LocalScale.X;

    public float GetScaleY => Transform.LocalScale.Y;

    public Vector3 GetPosition => Transform.Position;

    public Vector3 StartPosition => (_startPosition ?? Transform).Position;

    protected override void Awake() => StartScale = Transform.LocalScale;

    public void OnGetInPool() => Transform.LocalScale = StartScale;
}
