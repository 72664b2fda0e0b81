/*
 * Builds the objects that the physics tests place in their scenes: an object at a position, a
 * ground slab, and box colliders or rigid bodies added to an existing object. At and Ground only
 * create an object; the caller must add it to the scene roots or spawn it.
 */
using System.Numerics;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Platform.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
internal static class Bodies
{
    /// <summary>
    /// Ground puts its slab on this layer, while At uses layer 0 unless told otherwise.
    /// </summary>
    public const int GroundLayer = 8;

    public static SceneObject At(Runtime runtime, string name, Vector3 position, int layer = 0)
    {
        var o = new SceneObject(runtime, name) { Layer = layer };
        o.Transform.Position = position;
        return o;
    }

    /// <summary>A 40 × 1 × 40 slab on the ground layer whose top is at y = 0.</summary>
    public static SceneObject Ground(Runtime runtime)
    {
        var o = At(runtime, "Ground", new Vector3(0, -0.5f, 0), GroundLayer);
        o.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return o;
    }

    public static BoxCollider Box(this SceneObject o, Vector3 size, bool trigger = false)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Called after Box when an object needs both; without this call the collider has no body of
    /// its own.
    /// </summary>
    public static RigidBody Body(this SceneObject o, bool kinematic = false, bool gravity = true)
    {
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        return rb;
    }
}
