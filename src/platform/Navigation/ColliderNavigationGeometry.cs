using System.Numerics;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Platform.Navigation;

/// <summary>
/// The navigation geometry of a scene's colliders: non-trigger static colliders on the ground layer are the
/// ground, the other non-trigger static colliders are obstacles. Colliders that move are left out: those with
/// a rigid body, and those on an object (or below one) that carries a navigation agent or a character controller.
/// </summary>
public sealed class ColliderNavigationGeometry : INavigationGeometry
{
    private readonly Runtime? runtime;
    private readonly IReadOnlyList<SceneObject>? roots;
    private readonly int groundLayer;

    public ColliderNavigationGeometry(Runtime runtime, int groundLayer = DefaultGroundLayer)
    {
        this.runtime = runtime;
        this.groundLayer = groundLayer;
    }

    /// <summary>
    /// The geometry a scene built from its file will have once it runs: the colliders of objects whose own flag
    /// and every ancestor's are set, enabled ones only, as the live scene's lookup finds them.
    /// </summary>
    public ColliderNavigationGeometry(IReadOnlyList<SceneObject> roots, int groundLayer = DefaultGroundLayer)
    {
        this.roots = roots;
        this.groundLayer = groundLayer;
    }

    /// <summary>Layer 8, "Ground".</summary>
    public const int DefaultGroundLayer = 8;

    public void Collect(List<NavigationShape> ground, List<NavigationShape> obstacles) => Collect(ground, obstacles, null);

    /// <summary>The ground shapes, each with the collider it comes from.</summary>
    public void CollectGround(List<NavigationShape> ground, List<Collider> colliders) => Collect(ground, [], colliders);

    private void Collect(List<NavigationShape> ground, List<NavigationShape> obstacles, List<Collider>? groundColliders)
    {
        var colliders = new List<Collider>();
        if (runtime is not null)
        {
            runtime.FindAll(colliders);
        }
        else
        {
            foreach (var root in roots!)
            {
                AddActive(root, colliders);
            }
        }

        foreach (var c in colliders)
        {
            if (c.IsTrigger || Moves(c) || !TryShape(c, out var shape))
            {
                continue;
            }

            if (c.Object.Layer == groundLayer)
            {
                ground.Add(shape);
                groundColliders?.Add(c);
            }
            else
            {
                obstacles.Add(shape);
            }
        }
    }

    private static void AddActive(SceneObject o, List<Collider> colliders)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        foreach (var c in o.Components)
        {
            if (c is Collider { Enabled: true } collider)
            {
                colliders.Add(collider);
            }
        }

        foreach (var child in o.Transform.ChildList)
        {
            AddActive(child.Object, colliders);
        }
    }

    private static bool Moves(Collider c) =>
        c is CharacterController || c.GetComponentInParent<RigidBody>() is not null ||
        c.GetComponentInParent<NavigationAgent>() is not null || c.GetComponentInParent<CharacterController>() is not null;

    private static bool TryShape(Collider c, out NavigationShape shape)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var centre = t.TransformPoint(c.Center);
        switch (c)
        {
            case BoxCollider box:
                shape = NavigationShape.Box(centre, box.Size * scale, t.Rotation);
                return true;
            case SphereCollider sphere:
                shape = NavigationShape.Sphere(centre, sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                return true;
            case CapsuleCollider capsule:
                var r = capsule.Radius * MathF.Max(scale.X, scale.Z);
                var half = MathF.Max(0f, (capsule.Height * scale.Y * 0.5f) - r);
                var axis = t.Up * half;
                shape = NavigationShape.Capsule(centre - axis, centre + axis, r);
                return true;
            default:
                shape = default;
                return false;
        }
    }
}
