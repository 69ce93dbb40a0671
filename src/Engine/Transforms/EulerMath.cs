/*
 * Converts between degree angles and quaternions. ToEuler reads the angles from rotation matrix
 * terms built out of the quaternion, and Wrap brings each into 0 up to, but not including, 360, so
 * -90 comes back as 270.
 */
using System.Numerics;

namespace Engine.Transforms;

/// <summary>Degrees about x, y, z (applied z, then x, then y) to and from quaternions.</summary>
internal static class EulerMath
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var m12 = 2f * ((y * z) - (w * x));
        // Rounding can push the sine slightly past 1, where Asin would return NaN.
        var sinX = Math.Clamp(-m12, -1f, 1f);
        var ex = MathF.Asin(sinX);
        float ey, ez;
        // Beyond about 89.74 degrees of x, the y and z turns share nearly one axis and cannot be
        // told apart, so the other branch gives y the whole turn and z 0.
        if (MathF.Abs(sinX) < 0.99999f)
        {
            var m02 = 2f * ((x * z) + (w * y));
            var m22 = 1f - (2f * ((x * x) + (y * y)));
            var m10 = 2f * ((x * y) + (w * z));
            var m11 = 1f - (2f * ((x * x) + (z * z)));
            ey = MathF.Atan2(m02, m22);
            ez = MathF.Atan2(m10, m11);
        }
        else
        {
            var m20 = 2f * ((x * z) - (w * y));
            var m00 = 1f - (2f * ((y * y) + (z * z)));
            ey = MathF.Atan2(-m20, m00);
            ez = 0f;
        }

        return new Vector3(Wrap(ex * RadToDeg), Wrap(ey * RadToDeg), Wrap(ez * RadToDeg));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        // A tiny negative such as -0.00001 plus 360 rounds to 360 itself, so values this close
        // become 0.
        return d >= 359.9999f ? 0f : d;
    }
}
