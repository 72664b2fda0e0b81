using System.Numerics;
using KnifeOrbit.Platform.Navigation;

namespace KnifeOrbit.Platform.Physics;

/// <summary>
/// The scene's colliders as navigation geometry: solid colliders on the ground layer are walkable ground, other
/// solid colliders that stay put are obstacles. Triggers, controllers and colliders of rigid bodies or of
/// objects walked by a navigation agent move, so they are left out.
/// </summary>
public sealed class ColliderGeometry : INavigationGeometry
{
    private readonly Runtime runtime;
    private readonly List<Collider> colliders = [];

    public ColliderGeometry(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public void Collect(List<NavigationShape> ground, List<NavigationShape> obstacles)
    {
        var settings = PhysicsWorld.Of(runtime).Settings;
        var groundLayer = settings.LayerOf(PhysicsSettings.GroundLayerName);
        if (groundLayer < 0)
        {
            groundLayer = PhysicsSettings.DefaultGroundLayer;
        }

        colliders.Clear();
        runtime.FindAll(colliders);
        foreach (var c in colliders)
        {
            if (c.IsTrigger || c is CharacterController || c.GetComponentInParent<RigidBody>() is not null ||
                c.GetComponentInParent<NavigationAgent>() is not null || Shape(c) is not { } shape)
            {
                continue;
            }

            (c.Object.Layer == groundLayer ? ground : obstacles).Add(shape);
        }

        colliders.Clear();
    }

    private static NavigationShape? Shape(Collider c)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var center = t.TransformPoint(c.Center);
        switch (c)
        {
            case BoxCollider box:
                return NavigationShape.Box(center, Vector3.Abs(box.Size) * scale, t.Rotation);
            case SphereCollider sphere:
                return NavigationShape.Sphere(center, MathF.Abs(sphere.Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
            case CapsuleCollider capsule:
                var (radius, length) = CapsuleCollider.Scaled(capsule.Radius, capsule.Height, t.LossyScale);
                var half = t.TransformDirection(new Vector3(0, length * 0.5f, 0));
                return NavigationShape.Capsule(center - half, center + half, radius);
            default:
                return null;
        }
    }
}
