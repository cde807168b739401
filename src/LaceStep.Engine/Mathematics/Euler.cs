/*
 * Converts between Euler degrees and quaternions. Several angle triples describe one rotation, so
 * a round trip keeps the rotation but not always the numbers: (100, 0, 0) comes back as (80, 180,
 * 180).
 */
using System.Numerics;

namespace LaceStep.Engine.Mathematics;

/// <summary>
/// Euler angles in degrees, applied z first, then x, then y. Angles read back are normalised to
/// [0, 360).
/// </summary>
internal static class Euler
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    public static Quaternion ToQuaternion(float x, float y, float z) => ToQuaternion(new Vector3(x, y, z));

    public static Vector3 FromQuaternion(Quaternion q)
    {
        // The formulas below hold for unit quaternions only.
        q = Quaternion.Normalize(q);
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch;
        float yaw;
        float roll;
        // Within about 0.26 degrees of straight up or down, yaw and roll turn about nearly the
        // same axis; this branch also keeps Asin from a rounded value above 1, which would give
        // NaN.
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            // Gimbal lock: fold the roll into the yaw.
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            // With x at 90 this yields y minus z: (90, 30, 10) reads back as (90, 20, 0).
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }

        return new Vector3(Normalize(pitch * RadToDeg), Normalize(yaw * RadToDeg), Normalize(roll * RadToDeg));
    }

    public static float Normalize(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        // A tiny negative such as -1e-6 rounds to exactly 360 after the addition, which the
        // half-open range excludes.
        return d >= 360f ? 0f : d;
    }
}
