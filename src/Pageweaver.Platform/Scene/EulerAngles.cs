using System.Numerics;

namespace Pageweaver.Platform.Scene;

/// <summary>
/// Conversions between rotations and Euler angles in degrees. A rotation from angles (x, y, z)
/// turns about z first, then x, then y; angles read back lie in [0, 360).
/// </summary>
public static class EulerAngles
{
    private const float DegreesToRadians = MathF.PI / 180f;
    private const float RadiansToDegrees = 180f / MathF.PI;

    /// <summary>The rotation for Euler angles in degrees, applied about z, then x, then y.</summary>
    public static Quaternion ToRotation(Vector3 degrees)
    {
        var x = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * DegreesToRadians);
        var y = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * DegreesToRadians);
        var z = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * DegreesToRadians);
        return y * x * z;
    }

    /// <summary>The Euler angles in degrees, each in [0, 360), of a rotation.</summary>
    public static Vector3 FromRotation(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float r02 = 2 * ((q.X * q.Z) + (q.W * q.Y));
        float r10 = 2 * ((q.X * q.Y) + (q.W * q.Z));
        float r11 = 1 - (2 * ((q.X * q.X) + (q.Z * q.Z)));
        float r12 = 2 * ((q.Y * q.Z) - (q.W * q.X));
        float r22 = 1 - (2 * ((q.X * q.X) + (q.Y * q.Y)));

        float sinX = Math.Clamp(-r12, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y;
        float z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(r02, r22);
            z = MathF.Atan2(r10, r11);
        }
        else
        {
            // Looking straight up or down, y and z turn about the same axis; give it all to y.
            float r00 = 1 - (2 * ((q.Y * q.Y) + (q.Z * q.Z)));
            float r20 = 2 * ((q.X * q.Z) - (q.W * q.Y));
            y = MathF.Atan2(-r20, r00);
            z = 0;
        }

        return new Vector3(Wrap(x * RadiansToDegrees), Wrap(y * RadiansToDegrees), Wrap(z * RadiansToDegrees));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0)
        {
            wrapped += 360f;
        }

        // Rounding can land exactly on 360 (for example -1e-6 + 360); that angle is 0.
        return wrapped >= 360f ? 0f : wrapped;
    }
}
