using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace KnifeOrbit.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, TriggerOverlap> overlaps = new(256);
    private readonly List<TriggerOverlap> began = new(64);
    private readonly List<long> ended = new(64);
    private int stepStamp;

    /// <summary>Number of pairs of colliders overlapping now with at least one trigger among them.</summary>
    public int TriggerOverlapCount => overlaps.Count;

    /// <summary>
    /// Called by the broad phase when two shapes come near each other, to decide whether they become a potential
    /// pair at all. Pairs that can never touch are kept out here, once, rather than refused at every step: shapes
    /// of one body or one object, layers the matrix keeps apart, solid shapes of two bodies that neither can move
    /// (both follow their objects, so neither pushes the other), and the nested bodies of one rig. A body whose
    /// kind, trigger flag or layer changes is made anew, so that its pairs are judged again; new settings judge
    /// every pair again.
    /// </summary>
    internal bool ProposePair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb ||
            ReferenceEquals(sa.RigidBody, sb.RigidBody))
        {
            return false;
        }

        if (sa.RigidBody?.Tag is not PhysicsBody ba || sb.RigidBody?.Tag is not PhysicsBody bb)
        {
            return true;
        }

        // Two solid bodies that neither moves by itself never pair, whatever their colliders: told apart here,
        // before their colliders are looked at, since a crowd pressed together proposes them by the hundred.
        if (ba.Kind != BodyKind.Dynamic && bb.Kind != BodyKind.Dynamic && !ba.HasTriggers && !bb.HasTriggers)
        {
            return false;
        }

        var ca = ba.ColliderOf(sa);
        var cb = bb.ColliderOf(sb);
        if (ca is null || cb is null)
        {
            return true;
        }

        if (ca.Object == cb.Object || !settings.LayersCollide(ca.BuiltLayer, cb.BuiltLayer))
        {
            return false;
        }

        if (ca.IsTrigger || cb.IsTrigger)
        {
            return true;
        }

        if (ba.Kind != BodyKind.Dynamic && bb.Kind != BodyKind.Dynamic)
        {
            return false;
        }

        // Bodies nested in one another (the limbs of a ragdoll) start out overlapping; they do not push each other.
        return ba.Component is null || bb.Component is null || !Nested(ba.Anchor.Transform, bb.Anchor.Transform);
    }

    /// <summary>
    /// Called at every step for every potential pair before its narrow phase. Pairs with a trigger are tested for
    /// overlap here and recorded, then refused so that triggers never push; every other pair that got this far
    /// goes on to the narrow phase.
    /// </summary>
    internal bool FilterPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
        {
            return false;
        }

        if (sa.RigidBody?.Tag is not PhysicsBody ba || sb.RigidBody?.Tag is not PhysicsBody bb)
        {
            return true;
        }

        var ca = ba.ColliderOf(sa);
        var cb = bb.ColliderOf(sb);
        if (ca is null || cb is null || !(ca.IsTrigger || cb.IsTrigger))
        {
            return true;
        }

        if (ShapeOverlap.Test(sa, sb))
        {
            Touch(ca, cb);
        }

        return false;
    }

    private static bool Nested(Transform a, Transform b)
    {
        for (var t = a.Parent; t is not null; t = t.Parent)
        {
            if (t == b)
            {
                return true;
            }
        }

        for (var t = b.Parent; t is not null; t = t.Parent)
        {
            if (t == a)
            {
                return true;
            }
        }

        return false;
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void Touch(Collider a, Collider b)
    {
        ref var record = ref CollectionsMarshal.GetValueRefOrAddDefault(overlaps, Key(a.PhysicsId, b.PhysicsId), out var exists);
        if (exists)
        {
            record.Stamp = stepStamp;
            return;
        }

        record = new TriggerOverlap(a, b, stepStamp);
        began.Add(record);
    }

    private bool StillTouching(in TriggerOverlap o)
    {
        var sa = o.A.Shape;
        var sb = o.B.Shape;
        return sa is not null && sb is not null && (o.A.IsTrigger || o.B.IsTrigger) &&
            settings.LayersCollide(o.A.Object.Layer, o.B.Object.Layer) && ShapeOverlap.Test(sa, sb);
    }

    /// <summary>
    /// Ends the overlaps the broad phase no longer reports and that no longer overlap (Jitter2 drops the pairs of
    /// bodies at rest, which may still overlap), then delivers the contacts that began in this step.
    /// </summary>
    private void FinishTriggerStep()
    {
        foreach (var pair in overlaps)
        {
            if (pair.Value.Stamp != stepStamp && !StillTouching(pair.Value))
            {
                ended.Add(pair.Key);
            }
        }

        for (var i = 0; i < ended.Count; i++)
        {
            overlaps.Remove(ended[i]);
        }

        ended.Clear();

        // A contact handler may switch colliders off or on; a pair delivers only while both still take part.
        for (var i = 0; i < began.Count; i++)
        {
            var o = began[i];
            if (o.A.Shape is not null && o.B.Shape is not null &&
                overlaps.ContainsKey(Key(o.A.PhysicsId, o.B.PhysicsId)))
            {
                Runtime.DeliverTriggerContact(o.A, o.B);
            }
        }

        began.Clear();
    }

    private void DropOverlaps(Collider c)
    {
        foreach (var pair in overlaps)
        {
            if (pair.Value.A == c || pair.Value.B == c)
            {
                ended.Add(pair.Key);
            }
        }

        for (var i = 0; i < ended.Count; i++)
        {
            overlaps.Remove(ended[i]);
        }

        ended.Clear();
    }
}
