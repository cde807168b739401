using System.Numerics;

namespace LaceStep.Desktop;

/// <summary>
/// The game's world is left-handed (+z away from the viewer); the drawing library's is right-handed.
/// Mirroring z maps one onto the other: points and directions flip z, and a pose matrix M becomes
/// S·M·S with S = diag(1, 1, -1), which keeps its handedness so faces keep their winding.
/// </summary>
public static class Mirror
{
    private static readonly Matrix4x4 s_flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Matrix4x4 Pose(in Matrix4x4 worldRowMajor) => s_flipZ * worldRowMajor * s_flipZ;

    /// <summary>
    /// The drawing library takes matrices for column vectors, with the translation in the last
    /// column; System.Numerics keeps it in the last row, so matrices cross over transposed.
    /// </summary>
    public static Matrix4x4 ForDrawCall(in Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);

    /// <summary>A 2D affine map (row vectors) as the 4x4 matrix a draw call takes.</summary>
    public static Matrix4x4 ForDrawCall(in Matrix3x2 m) => Matrix4x4.Transpose(new Matrix4x4(
        m.M11, m.M12, 0f, 0f,
        m.M21, m.M22, 0f, 0f,
        0f, 0f, 1f, 0f,
        m.M31, m.M32, 0f, 1f));
}
