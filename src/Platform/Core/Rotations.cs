using System.Numerics;

namespace Loom;

/// <summary>
/// Rotations built from plain sines and cosines. The runtime's own builders of rotation matrices and quaternions
/// take the sine and cosine together through code sized to the machine's vectors, which the precompiled build
/// cannot hold: it is compiled in the frame that first turns something (and again for the first wide angle).
/// These give the same results.
/// </summary>
public static class Rotations
{
    /// <summary>The quaternion of Euler angles in radians, as <see cref="Quaternion.CreateFromYawPitchRoll"/>: yaw about Y, pitch about X, roll about Z.</summary>
    public static Quaternion FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        if (yaw == 0 && pitch == 0 && roll == 0)
            return Quaternion.Identity;
        var sr = MathF.Sin(roll * 0.5f);
        var cr = MathF.Cos(roll * 0.5f);
        var sp = MathF.Sin(pitch * 0.5f);
        var cp = MathF.Cos(pitch * 0.5f);
        var sy = MathF.Sin(yaw * 0.5f);
        var cy = MathF.Cos(yaw * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>The rotation matrix of Euler angles in radians, as <see cref="Matrix4x4.CreateFromYawPitchRoll"/>.</summary>
    public static Matrix4x4 MatrixFromYawPitchRoll(float yaw, float pitch, float roll) =>
        yaw == 0 && pitch == 0 && roll == 0 ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(FromYawPitchRoll(yaw, pitch, roll));

    /// <summary>A turn about Z by radians, as <see cref="Matrix4x4.CreateRotationZ(float)"/>.</summary>
    public static Matrix4x4 AboutZ(float radians)
    {
        if (radians == 0)
            return Matrix4x4.Identity;
        var c = MathF.Cos(radians);
        var s = MathF.Sin(radians);
        var m = Matrix4x4.Identity;
        m.M11 = c;
        m.M12 = s;
        m.M21 = -s;
        m.M22 = c;
        return m;
    }

    /// <summary>A turn in the plane by radians, as <see cref="Matrix3x2.CreateRotation(float)"/>.</summary>
    public static Matrix3x2 InPlane(float radians)
    {
        if (radians == 0)
            return Matrix3x2.Identity;
        var c = MathF.Cos(radians);
        var s = MathF.Sin(radians);
        return new Matrix3x2(c, s, -s, c, 0, 0);
    }
}
