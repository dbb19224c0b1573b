using System.Numerics;

namespace Host;

/// <summary>Vector helpers shared by every subsystem.</summary>
public static class VectorUtil
{
    /// <summary>Vectors no longer than this normalise to zero instead of NaN.</summary>
    public const float NormalizeEpsilon = 0.00001f;

    /// <summary>The unit vector along <paramref name="v"/>, or zero when it is (nearly) zero.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        var length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }

    /// <summary>Rotation whose forward is <paramref name="forward"/> and whose up lies toward <paramref name="up"/>; right = cross(up, forward).</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = SafeNormalize(forward);
        if (f == Vector3.Zero)
            return Quaternion.Identity;
        var r = SafeNormalize(Vector3.Cross(up, f));
        if (r == Vector3.Zero)
        {
            // forward parallel to up: pick any right that is perpendicular
            r = SafeNormalize(Vector3.Cross(Math.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, f));
        }
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Rotation from Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        const float d = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(y * d, x * d, z * d);
    }

    /// <summary>Rotation from Euler angles in degrees (x, y, z), applied z, then x, then y.</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees (each 0..360) of a rotation, the inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // q = qy * qx * qz; read the matrix entries of that order
        q = Quaternion.Normalize(q);
        var m = Matrix4x4.CreateFromQuaternion(q);
        // row-vector convention: forward = row 2, up = row 1
        var sinX = -m.M32;
        sinX = Math.Clamp(sinX, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        const float r = 180f / MathF.PI;
        return new Vector3(Wrap360(x * r), Wrap360(y * r), Wrap360(z * r));
    }

    private static float Wrap360(float a)
    {
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }
}
