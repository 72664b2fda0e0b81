using System.Numerics;

namespace KnifeOrbit.Platform.Core;

/// <summary>Conversions between the engine's conventions (+Y up, +Z forward, degrees) and System.Numerics.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Euler degrees applied z first, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        FromAxisAngle(Vector3.UnitY, degrees.Y * Deg2Rad) *
        FromAxisAngle(Vector3.UnitX, degrees.X * Deg2Rad) *
        FromAxisAngle(Vector3.UnitZ, degrees.Z * Deg2Rad);

    /// <summary>The rotation by <paramref name="radians"/> about a unit axis, the same on every system.</summary>
    public static Quaternion FromAxisAngle(Vector3 axis, float radians)
    {
        var half = radians * 0.5f;
        var s = PortableMath.Sin(half);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, PortableMath.Cos(half));
    }

    /// <summary>
    /// Spherical interpolation the shorter way round, the same on every system; close rotations are blended
    /// linearly, where the sine of their angle is too small to divide by.
    /// </summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t)
    {
        var cos = Quaternion.Dot(from, to);
        var sign = 1f;
        if (cos < 0f)
        {
            cos = -cos;
            sign = -1f;
        }

        float a, b;
        if (cos > 1f - 1e-6f)
        {
            a = 1f - t;
            b = t;
        }
        else
        {
            var omega = PortableMath.Acos(cos);
            var inverseSin = 1f / PortableMath.Sin(omega);
            a = PortableMath.Sin((1f - t) * omega) * inverseSin;
            b = PortableMath.Sin(t * omega) * inverseSin;
        }

        b *= sign;
        return new Quaternion(
            (a * from.X) + (b * to.X),
            (a * from.Y) + (b * to.Y),
            (a * from.Z) + (b * to.Z),
            (a * from.W) + (b * to.W));
    }

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler degrees in [0, 360) that <see cref="FromEuler(Vector3)"/> turns back into the rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Rows of m are the rotated axes. With R = Ry * Rx * Rz the forward axis is (sy cx, -sx, cy cx).
        var sinX = Math.Clamp(-m.M32, -1f, 1f);
        float x = PortableMath.Asin(sinX), y, z;
        if (MathF.Abs(sinX) < 0.9999f)
        {
            y = PortableMath.Atan2(m.M31, m.M33);
            z = PortableMath.Atan2(m.M12, m.M22);
        }
        else
        {
            y = PortableMath.Atan2(-m.M13, m.M11);
            z = 0f;
        }

        return new Vector3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
    }

    /// <summary>The rotation whose +Z axis points along the direction, world up as up; identity for zero.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight up or down: any right axis perpendicular to forward will do.
            r = Vector3.Cross(Vector3.UnitZ, f);
            if (r.LengthSquared() < 1e-12f)
            {
                r = Vector3.UnitX;
            }
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Turns from one rotation towards another by at most the given angle in degrees.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle < 1e-4f)
        {
            return to;
        }

        return Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // atan2 of the relative rotation stays exact near zero, where acos of the dot product does not.
        var d = Quaternion.Inverse(a) * b;
        var v = new Vector3(d.X, d.Y, d.Z).Length();
        return 2f * PortableMath.Atan2(v, MathF.Abs(d.W)) * Rad2Deg;
    }

    /// <summary>The turn that takes one rotation to another, in world axes: its axis scaled by its angle in
    /// radians (the shorter way round).</summary>
    public static Vector3 TurnBetween(Quaternion from, Quaternion to)
    {
        var d = to * Quaternion.Inverse(from);
        if (d.W < 0f)
        {
            d = Quaternion.Negate(d);
        }

        var axis = new Vector3(d.X, d.Y, d.Z);
        var sin = axis.Length();
        return sin < 1e-7f ? axis * 2f : axis * (2f * PortableMath.Atan2(sin, d.W) / sin);
    }

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        return distance <= maxDistance || distance < 1e-9f ? target : current + (delta / distance * maxDistance);
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        return MathF.Abs(d - 360f) < 1e-4f ? 0f : d;
    }
}
