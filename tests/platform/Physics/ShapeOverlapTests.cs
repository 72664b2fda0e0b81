/*
 * Compares ShapeOverlap.Test with Jitter2's NarrowPhase.Overlap over many random placements of a
 * small sphere around a fixed, tilted shape. The general test takes its poses as arguments, while
 * ShapeOverlap.Test gets just the two shapes, so these must be attached to bodies that hold the
 * same poses. The world is never stepped; it only provides the bodies.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Platform.Tests.Physics;

public sealed class ShapeOverlapTests
{
    /// <summary>
    /// The names pick the shape inside the test, where a name other than sphere or box becomes the
    /// capsule.
    /// </summary>
    public static TheoryData<string> Others => new() { "sphere", "box", "capsule" };

    /// <summary>The closed-form tests with a sphere agree with Jitter2's general test wherever the answer is clear.</summary>
    [Theory]
    [MemberData(nameof(Others))]
    public void SphereTests_AgreeWithTheGeneralTest(string other)
    {
        using var world = new World();
        RigidBodyShape shape = other switch
        {
            "sphere" => new SphereShape(0.8f),
            "box" => new BoxShape(2f, 1f, 0.5f),
            _ => new CapsuleShape(0.4f, 1.2f),
        };
        var target = world.CreateRigidBody();
        target.AddShape(shape);
        target.Position = new JVector(1, 2, 3);
        target.Orientation = (JQuaternion)MathUtil.FromEuler(20, 35, 50);
        target.MotionType = MotionType.Static;
        var sphere = new SphereShape(0.3f);
        var probe = world.CreateRigidBody();
        probe.AddShape(sphere);
        probe.MotionType = MotionType.Kinematic;

        // The real radius, 0.3, lies between 0.291 and 0.309. When both of these give the same
        // answer, the real sphere must give it too.
        var small = new SphereShape(sphere.Radius * 0.97f);
        var large = new SphereShape(sphere.Radius * 1.03f);
        // The fixed seed makes a failing placement come up again on the next run.
        var random = new RandomSource(7);
        int clear = 0, overlapping = 0;
        for (var i = 0; i < 2000; i++)
        {
            var offset = new Vector3(random.Value - 0.5f, random.Value - 0.5f, random.Value - 0.5f) * 3f;
            probe.Position = new Vector3(1, 2, 3) + offset;
            JQuaternion qa = probe.Orientation, qb = target.Orientation;
            JVector pa = probe.Position, pb = target.Position;
            var inside = NarrowPhase.Overlap(small, shape, qa, qb, pa, pb);
            if (inside != NarrowPhase.Overlap(large, shape, qa, qb, pa, pb))
            {
                continue; // within a hair of the surface: either answer is right
            }

            Assert.Equal(inside, ShapeOverlap.Test(sphere, shape));
            // The order of the arguments must not change the answer.
            Assert.Equal(inside, ShapeOverlap.Test(shape, sphere));
            clear++;
            overlapping += inside ? 1 : 0;
        }

        // This keeps the loop from passing by skipping too much or by placing the sphere outside
        // nearly every time.
        Assert.True(clear > 1900 && overlapping > 100, $"{clear} clear cases, {overlapping} overlapping");
    }
}
