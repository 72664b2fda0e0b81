using System.Numerics;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Platform.Navigation;

/// <summary>
/// Navigation geometry read from the active scene's colliders: the solid colliders on the ground layer are
/// walkable ground; the other solid colliders that stay put are obstacles. Triggers, colliders that belong to a
/// rigid body, the character controller and the colliders of objects that walk by themselves (a navigation
/// agent on the object) are left out, since they do not stand where they stood at the bake.
/// </summary>
public sealed class ColliderGeometry : INavigationGeometry
{
    private readonly Runtime runtime;
    private readonly int groundLayer;

    public ColliderGeometry(Runtime runtime, int groundLayer = 8)
    {
        this.runtime = runtime;
        this.groundLayer = groundLayer;
    }

    public void Collect(List<NavigationShape> ground, List<NavigationShape> obstacles)
    {
        var components = runtime.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || !c.IsActive || c.IsTrigger || c is CharacterController)
            {
                continue;
            }

            var o = c.Object;
            if (o.GetComponentInParent<RigidBody>() is not null || o.GetComponent<NavigationAgent>() is not null)
            {
                continue;
            }

            if (ShapeOf(c) is not { } shape)
            {
                continue;
            }

            (o.Layer == groundLayer ? ground : obstacles).Add(shape);
        }
    }

    private static NavigationShape? ShapeOf(Collider c)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var center = t.TransformPoint(c.Center);
        switch (c)
        {
            case BoxCollider box:
                return NavigationShape.Box(center, box.Size * scale, t.Rotation);
            case SphereCollider sphere:
                return NavigationShape.Sphere(center, sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
            case CapsuleCollider capsule:
                var r = capsule.Radius * MathF.Max(scale.X, scale.Z);
                var half = MathF.Max(0f, (capsule.Height * scale.Y * 0.5f) - r);
                var axis = Vector3.Transform(Vector3.UnitY, t.Rotation) * half;
                return NavigationShape.Capsule(center - axis, center + axis, r);
            default:
                return null;
        }
    }
}
