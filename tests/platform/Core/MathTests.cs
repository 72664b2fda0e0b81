/*
 * Checks the rotation helpers of MathUtil, the placement of Transform chains, and RandomSource.
 * Rotations are compared by the angle between them or by where they send a vector, because
 * different quaternions and different Euler angles can describe the same rotation. Results that
 * pass through trigonometry get a small tolerance. The Transform tests build bare objects on a
 * Runtime with an empty scene source and run no frames.
 */
using System.Numerics;

namespace KnifeOrbit.Platform.Tests.Core;

public sealed class MathTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    public void EulerRotations_TurnForwardTheLeftHandedWay(float x, float y, float z, float fx, float fy, float fz)
    {
        // Forward is +Z. A positive turn about Y swings it towards +X, and a positive turn about X
        // tips it down.
        var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), forward) < 1e-5f, $"forward was {forward}");
    }

    [Fact]
    public void EulerAngles_AreAppliedZThenXThenY_AndRoundTrip()
    {
        var q = MathUtil.FromEuler(30, 40, 50);
        // A System.Numerics quaternion product applies its right factor first, so this reads from
        // right to left: Z, then X, then Y.
        var expected = Turn(Vector3.UnitY, 40) * Turn(Vector3.UnitX, 30) * Turn(Vector3.UnitZ, 50);
        Assert.True(MathUtil.Angle(q, expected) < 1e-3f);
        var back = MathUtil.ToEuler(q);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(back), q) < 1e-2f, $"euler was {back}");
    }

    private static Quaternion Turn(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad);

    [Fact]
    public void LookRotation_PointsZAlongTheDirection_AndZeroGivesIdentity()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        var q = MathUtil.LookRotation(dir);
        Assert.True(Vector3.Distance(dir, Vector3.Transform(Vector3.UnitZ, q)) < 1e-5f);
        Assert.True(Vector3.Transform(Vector3.UnitX, q).Y < 1e-5f, "the right axis stays level");
        Assert.Equal(Quaternion.Identity, MathUtil.LookRotation(Vector3.Zero));
    }

    [Fact]
    public void Transform_ComposesParentPlacement_AndKeepsWorldPlacementWhenReparented()
    {
        var rt = new Runtime(new CodeSceneSource());
        var parent = new SceneObject(rt, "p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = MathUtil.FromEuler(0, 90, 0);
        var child = new SceneObject(rt, "c");
        child.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The parent's quarter turn about Y carries the child's local (0, 0, 1) to (1, 0, 0), and
        // adding the parent's position gives (11, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), child.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, child.Transform.Forward) < 1e-5f);

        // Without the second argument the world placement is kept, so the local values must be
        // rewritten to take in what the parent contributed.
        child.Transform.SetParent(null);
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), child.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, child.Transform.Forward) < 1e-5f);
        Assert.Same(child.Transform, parent.Transform.Find("c") ?? child.Transform);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 90, 0, 0, 90, 0)]
    [InlineData(0, 30, 0, 0, 30, 0, 0, 0, 0)]
    [InlineData(0, 0, 0, 0, 270, 0, 0, -90, 0)]
    [InlineData(0, 90, 0, 0, 90, 45, 45, 0, 0)]
    public void TurnBetween_IsTheShorterTurnInWorldAxes(float ax, float ay, float az, float bx, float by, float bz,
        float ex, float ey, float ez)
    {
        var from = MathUtil.FromEuler(ax, ay, az);
        var to = MathUtil.FromEuler(bx, by, bz);
        // The result is a vector along the axis whose length is the angle in radians. In the third
        // case 270 degrees comes back as -90, the shorter way. In the last, the roll about the
        // object's own Z becomes a turn about world X, because the yaw of 90 degrees points its Z
        // there.
        var turn = MathUtil.TurnBetween(from, to);

        var expected = new Vector3(ex, ey, ez) * MathUtil.Deg2Rad;
        Assert.True(Vector3.Distance(expected, turn) < 1e-4f, $"{turn} instead of {expected}");
        var angle = turn.Length();
        // A zero turn has no axis, and dividing by its length would give NaN. The turn multiplies
        // from the left because it is in world axes and follows the starting rotation.
        var applied = angle < 1e-6f ? from : Quaternion.CreateFromAxisAngle(turn / angle, angle) * from;
        Assert.True(MathUtil.Angle(applied, to) < 0.01f);
    }

    [Fact]
    public void CachedWorldPlacement_FollowsChangesAnywhereUpTheChain()
    {
        var rt = new Runtime(new CodeSceneSource());
        var root = new SceneObject(rt, "root");
        var mid = new SceneObject(rt, "mid");
        var leaf = new SceneObject(rt, "leaf");
        mid.Transform.SetParent(root.Transform, keepWorldPlacement: false);
        leaf.Transform.SetParent(mid.Transform, keepWorldPlacement: false);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Reading the position here, and after each change below, gives the cache a value that
        // goes stale unless the next change higher up invalidates it.
        Assert.Equal(new Vector3(0, 0, 1), leaf.Transform.Position);

        root.Transform.LocalPosition = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 0, 1), leaf.Transform.Position);
        mid.Transform.LocalRotation = MathUtil.FromEuler(0, 90, 0);
        Assert.True(Vector3.Distance(new Vector3(6, 0, 0), leaf.Transform.Position) < 1e-5f);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        // The scale doubles the leaf's offset from 1 to 2 but not the root's own position: 5 + 2 =
        // 7.
        Assert.True(Vector3.Distance(new Vector3(7, 0, 0), leaf.Transform.Position) < 1e-5f);
        Assert.Equal(new Vector3(2, 2, 2), leaf.Transform.LossyScale);

        var other = new SceneObject(rt, "other");
        other.Transform.LocalPosition = new Vector3(0, 10, 0);
        mid.Transform.SetParent(other.Transform, keepWorldPlacement: false);
        // The middle object keeps its local quarter turn but loses the root's scale, so the offset
        // is 1 again, now from (0, 10, 0).
        Assert.True(Vector3.Distance(new Vector3(1, 10, 0), leaf.Transform.Position) < 1e-5f);
        leaf.Transform.Position = Vector3.Zero;
        Assert.True(leaf.Transform.Position.Length() < 1e-5f);
    }

    [Fact]
    public void RandomSource_IsReproducible_AndKeepsItsRanges()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
        }

        var seenMin = false;
        var seenMaxMinusOne = false;
        for (var i = 0; i < 2000; i++)
        {
            // The upper bound of the whole-number range is excluded, so -3 to 3 yields six values,
            // -3 to 2. The fixed seed makes the 2000 draws the same on each run.
            var n = a.Range(-3, 3);
            Assert.InRange(n, -3, 2);
            seenMin |= n == -3;
            seenMaxMinusOne |= n == 2;
            Assert.InRange(a.Range(2f, 5f), 2f, 5f);
            Assert.InRange(a.OnUnitSphere.Length(), 0.999f, 1.001f);
        }

        Assert.True(seenMin && seenMaxMinusOne);
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(4, a.Range(4, 4));
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }
}
