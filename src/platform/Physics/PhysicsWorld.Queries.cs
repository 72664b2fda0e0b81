using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace KnifeOrbit.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Room round a sweep's box, far above the distance at which the exact sweep counts a touch.</summary>
    private const float SweepBoundsMargin = 0.01f;

    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    // Room for what a query meets where bodies pile up (a ragdoll, a shot's debris), so that it seldom grows in play.
    private readonly List<IDynamicTreeProxy> overlapScratch = new(256);
    private int queryMask;
    private Collider? sweepSelf;
    private int sweepLayer;
    private Vector3 sweepCenter;
    private Vector3 sweepDirection;
    private JBoundingBox sweepBounds;

    /// <summary>
    /// Casts a ray against the non-trigger colliders on the layers of the mask and gives the nearest hit.
    /// Colliders that contain the origin are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        FlushBuilds();
        var unit = direction / length;
        queryMask = layerMask;
        var limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!world.DynamicTree.RayCast(origin, unit, limit, rayPre, rayPost, out var proxy, out var normal,
                out var lambda) || ColliderOf(proxy!) is not { } collider)
        {
            return false;
        }

        hit = new RaycastHit(origin + (unit * lambda), normal, lambda, collider);
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers) => Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Sweeps the controller's upright capsule; the first non-trigger collider its layer meets.</summary>
    internal bool SweepController(CharacterController self, Vector3 center, Vector3 direction, float distance,
        out Vector3 normal, out float lambda, out RigidBodyShape? shape)
    {
        FlushBuilds();
        var (radius, length) = self.ScaledCapsule();
        sweepSelf = self;
        sweepLayer = self.Object.Layer;
        sweepCenter = center;
        sweepDirection = direction;
        var extent = new Vector3(radius, radius + (length * 0.5f), radius) + new Vector3(SweepBoundsMargin);
        var end = center + (direction * distance);
        sweepBounds = new JBoundingBox(Vector3.Min(center, end) - extent, Vector3.Max(center, end) + extent);
        JQuaternion orientation = JQuaternion.Identity;
        JVector position = center;
        JVector dir = direction;
        var found = world.DynamicTree.SweepCastCapsule(radius, length * 0.5f, orientation, position, dir, distance,
            sweepPre, sweepPost, out var proxy, out _, out _, out var n, out lambda);
        sweepSelf = null;
        normal = n;
        shape = proxy as RigidBodyShape;
        return found && shape is not null;
    }

    /// <summary>How to move the controller's capsule at <paramref name="center"/> out of the shape, if it overlaps.</summary>
    internal static bool Depenetrate(CharacterController self, Vector3 center, RigidBodyShape other, out Vector3 push)
    {
        push = Vector3.Zero;
        var own = self.Shape;
        if (own is null || other.RigidBody is null)
        {
            return false;
        }

        JQuaternion qa = JQuaternion.Identity;
        JQuaternion qb = other.RigidBody.Orientation;
        JVector pa = center;
        JVector pb = other.RigidBody.Position;
        if (!NarrowPhase.MprEpa(own, other, qa, qb, pa, pb, out _, out _, out var n, out var depth, 0.01f))
        {
            return false;
        }

        // The normal points from the other shape's deepest point into the capsule's: moving the capsule
        // against it separates them.
        Vector3 normal = n;
        push = -normal * depth;
        return depth > 0f;
    }

    /// <summary>
    /// Moves the controller's capsule out of the still and kinematic colliders it overlaps (it was placed into
    /// one, or one moved into it). Dynamic bodies are left to the simulation, which pushes them out instead.
    /// </summary>
    internal Vector3 PushOut(CharacterController self, Vector3 center, float skin)
    {
        FlushBuilds();
        var (radius, length) = self.ScaledCapsule();
        var extent = new Vector3(radius, radius + (length * 0.5f), radius);
        var bounds = new JBoundingBox(center - extent, center + extent);
        overlapScratch.Clear();
        world.DynamicTree.Query(overlapScratch, bounds);
        for (var i = 0; i < overlapScratch.Count; i++)
        {
            if (overlapScratch[i] is not RigidBodyShape { RigidBody.MotionType: not MotionType.Dynamic } shape ||
                ColliderOf(shape) is not { IsTrigger: false } c || c == self ||
                !settings.LayersCollide(self.Object.Layer, c.Object.Layer) ||
                !Depenetrate(self, center, shape, out var push))
            {
                continue;
            }

            center += push + (Vector3.Normalize(push) * skin);
        }

        overlapScratch.Clear();
        return center;
    }

    private bool RayCandidate(IDynamicTreeProxy proxy) =>
        ColliderOf(proxy) is { IsTrigger: false } c && (queryMask & (1 << c.Object.Layer)) != 0;

    private bool RayResult(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    /// <summary>
    /// The tree hands over every shape whose broad-phase box meets the swept capsule's, and those boxes are widened
    /// ahead of their bodies' motion: in a crowd most of them lie apart from the capsule's path. A shape whose own
    /// box, where its body now is, lies apart from the box round the whole sweep cannot be hit, so it is passed by
    /// before the exact sweep, which costs as much as a dozen such tests.
    /// </summary>
    private bool SweepCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is RigidBodyShape { RigidBody: { } body } shape)
        {
            shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
            if (JBoundingBox.Disjoint(box, sweepBounds))
            {
                return false;
            }
        }

        return ColliderOf(proxy) is { IsTrigger: false } c && c != sweepSelf &&
            settings.LayersCollide(sweepLayer, c.Object.Layer);
    }

    /// <summary>
    /// A shape the capsule already overlaps blocks it only if the move goes further into it; moving away from
    /// or along it (walking with a body resting on the head, stepping off a wall) is free.
    /// </summary>
    private bool SweepResult(DynamicTree.SweepCastResult result)
    {
        if (result.Lambda > 0f || sweepSelf is not CharacterController self || self.Shape is null ||
            result.Entity is not RigidBodyShape { RigidBody: { } other } shape)
        {
            return true;
        }

        JQuaternion qa = JQuaternion.Identity;
        JQuaternion qb = other.Orientation;
        JVector pa = sweepCenter;
        JVector pb = other.Position;
        if (!NarrowPhase.MprEpa(self.Shape, shape, qa, qb, pa, pb, out _, out _, out var n, out _, 0.01f))
        {
            return true;
        }

        // The normal points from the capsule towards the shape it overlaps.
        Vector3 towards = n;
        return Vector3.Dot(towards, sweepDirection) > 1e-3f;
    }
}
