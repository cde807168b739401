using System.Numerics;
using LaceStep.Engine.Core;

namespace LaceStep.Sneakers;

public static class TransformExtensions
{
    /// <summary>Sets the local scale's z, keeping x and y.</summary>
    public static void SetLocalScaleZ(this Transform transform, float z)
    {
        var s = transform.LocalScale;
        transform.LocalScale = new Vector3(s.X, s.Y, z);
    }
}
