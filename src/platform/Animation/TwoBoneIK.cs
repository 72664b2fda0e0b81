using System.Numerics;

namespace KnifeOrbit.Platform.Animation;

/// <summary>
/// Analytic two-bone IK: turns the upper and lower bones of a chain so that its end reaches the target, or
/// points at it with the chain straight when the target is out of reach.
/// </summary>
public static class TwoBoneIK
{
    private const float Epsilon = 1e-4f;

    /// <param name="weight">0 leaves the chain as it is, 1 reaches for the target fully.</param>
    /// <param name="bendHint">World direction the middle joint bends towards when the chain is straight.</param>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, float weight, Vector3 bendHint)
    {
        weight = Math.Clamp(weight, 0f, 1f);
        if (weight <= 0f)
        {
            return;
        }

        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var t = Vector3.Lerp(c, target, weight);

        var lab = Vector3.Distance(a, b);
        var lcb = Vector3.Distance(b, c);
        if (lab < Epsilon || lcb < Epsilon)
        {
            return;
        }

        var minReach = MathF.Abs(lab - lcb) + Epsilon;
        var maxReach = lab + lcb - Epsilon;
        var lat = Math.Clamp(Vector3.Distance(a, t), minReach, maxReach);

        var ac = c - a;
        var ab = b - a;
        var ba = a - b;
        var bc = c - b;
        var at = t - a;
        if (ac.LengthSquared() < Epsilon * Epsilon || at.LengthSquared() < Epsilon * Epsilon)
        {
            return;
        }

        var acAb0 = Angle(ac, ab);
        var baBc0 = Angle(ba, bc);
        var acAt0 = Angle(ac, at);

        var acAb1 = PortableMath.Acos(Math.Clamp(((lcb * lcb) - (lab * lab) - (lat * lat)) / (-2f * lab * lat), -1f, 1f));
        var baBc1 = PortableMath.Acos(Math.Clamp(((lat * lat) - (lab * lab) - (lcb * lcb)) / (-2f * lab * lcb), -1f, 1f));

        // The bend plane comes from the current pose; a straight chain takes the hint.
        var axis0 = Vector3.Cross(ac, ab);
        if (axis0.LengthSquared() < 1e-8f * ac.LengthSquared() * ab.LengthSquared())
        {
            axis0 = Vector3.Cross(ac, bendHint);
            if (axis0.LengthSquared() < 1e-12f)
            {
                axis0 = Vector3.Cross(ac, MathF.Abs(ac.Y) < 0.9f * ac.Length() ? Vector3.UnitY : Vector3.UnitX);
            }
        }

        axis0 = Vector3.Normalize(axis0);
        var axis1 = Vector3.Cross(ac, at);
        axis1 = axis1.LengthSquared() < 1e-12f ? axis0 : Vector3.Normalize(axis1);

        var upperWorld = upper.Rotation;
        var lowerWorld = lower.Rotation;
        var invUpper = Quaternion.Inverse(upperWorld);
        var invLower = Quaternion.Inverse(lowerWorld);
        var r0 = MathUtil.FromAxisAngle(Vector3.Normalize(Vector3.Transform(axis0, invUpper)), acAb1 - acAb0);
        var r1 = MathUtil.FromAxisAngle(Vector3.Normalize(Vector3.Transform(axis0, invLower)), baBc1 - baBc0);
        var r2 = MathUtil.FromAxisAngle(Vector3.Normalize(Vector3.Transform(axis1, invUpper)), acAt0);

        upper.LocalRotation = upper.LocalRotation * (r2 * r0);
        lower.LocalRotation = lower.LocalRotation * r1;
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        var d = Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v));
        return PortableMath.Acos(Math.Clamp(d, -1f, 1f));
    }
}
