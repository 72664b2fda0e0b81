using System.Numerics;

namespace KnifeOrbit.Platform.Editing;

/// <summary>What a ray from the pointer meets: a drawn box of the level, or the plane at a height.</summary>
public static class Picking
{
    /// <summary>
    /// The distance along the ray to the box that <paramref name="unitCubeToWorld"/> makes of the unit cube centred
    /// on the origin (a mesh renderer's drawing box), or null if the ray misses it.
    /// </summary>
    public static float? Box(Matrix4x4 unitCubeToWorld, Vector3 origin, Vector3 direction)
    {
        if (!Matrix4x4.Invert(unitCubeToWorld, out var toLocal))
        {
            return null;
        }

        // The map is affine, so the ray's parameter is the same in both spaces.
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(direction, toLocal);
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -0.5f || oa > 0.5f)
                {
                    return null;
                }

                continue;
            }

            var t1 = (-0.5f - oa) / da;
            var t2 = (0.5f - oa) / da;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
        }

        if (far < MathF.Max(near, 0f))
        {
            return null;
        }

        return MathF.Max(near, 0f);
    }

    /// <summary>Where the ray meets the level plane at a height, or null if it runs away from it.</summary>
    public static Vector3? Plane(Vector3 origin, Vector3 direction, float height)
    {
        if (MathF.Abs(direction.Y) < 1e-6f)
        {
            return null;
        }

        var t = (height - origin.Y) / direction.Y;
        return t < 0 ? null : origin + (direction * t);
    }
}
