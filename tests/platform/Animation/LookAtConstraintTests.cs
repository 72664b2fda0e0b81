/*
 * Checks where a LookAtConstraint turns its object, using a gun at the origin's height of 1 and
 * two targets level with it. Make builds the three objects and fills the fields; each test then
 * adds sources or changes settings, steps frames and compares the gun's forward direction. The
 * constraint acts during a frame, so a change shows only after Frames has run.
 */
using System.Numerics;
using KnifeOrbit.Platform.Animation;

namespace KnifeOrbit.Platform.Tests.Animation;

[Collection("Runtime")]
public sealed class LookAtConstraintTests
{
    /// <summary>
    /// Filled by Make's build callback, so they are null until a test has called Make.
    /// </summary>
    private LookAtConstraint constraint = null!;
    private SceneObject east = null!, north = null!;

    [Fact]
    public void TurnsItsObjectTowardsTheSource()
    {
        var f = Make();
        constraint.AddSource(new ConstraintSource(east, 1f));
        f.Frames(1);
        AssertForward(Vector3.UnitX);
    }

    [Fact]
    public void WeightedSources_AimAtTheirWeightedAverage()
    {
        var f = Make();
        constraint.AddSource(new ConstraintSource(east, 1f));
        constraint.AddSource(new ConstraintSource(north, 3f));
        f.Frames(1);
        // (10, 0, 0) and (0, 0, 10) weighed 1 : 3 average to (2.5, 0, 7.5).
        AssertForward(Vector3.Normalize(new Vector3(2.5f, 0, 7.5f)));
    }

    [Fact]
    public void FollowsAMovingSource_UntilItsActiveFlagIsCleared()
    {
        var f = Make();
        constraint.AddSource(new ConstraintSource(east, 1f));
        f.Frames(1);
        constraint.Active = false;
        // Moved while the constraint is inactive: the gun must keep facing +X, and turn to -Z on
        // the first frame after Active is set again.
        east.Transform.Position = new Vector3(0, 1, -10);
        f.Frames(1);
        AssertForward(Vector3.UnitX);

        constraint.Active = true;
        f.Frames(1);
        AssertForward(-Vector3.UnitZ);
    }

    [Fact]
    public void RotationOffset_IsAppliedOnTopOfTheAim_AndDestroyedSourcesAreSkipped()
    {
        var f = Make();
        constraint.RotationOffset = new Vector3(0, 90, 0);
        constraint.AddSource(new ConstraintSource(north, 1f));
        constraint.AddSource(new ConstraintSource(east, 1f));
        // If the destroyed source still counted, the average aim would lie between +X and +Z, and
        // the offset would turn it to between +X and -Z.
        f.Runtime.Destroy(east);
        f.Frames(2);
        // Aimed along +Z, then turned 90 degrees about its up axis: forward is +X.
        AssertForward(Vector3.UnitX);
    }

    [Fact]
    public void WithoutSources_TheObjectKeepsItsRotation()
    {
        var f = Make();
        // Starts from a rotation other than the default, so a reset by the constraint would be
        // noticed.
        constraint.Transform.Rotation = MathUtil.FromEuler(0, 45, 0);
        f.Frames(1);
        Assert.Equal(45f, constraint.Transform.EulerAngles.Y, 3);
    }

    /// <summary>
    /// All three objects share height 1, so aims stay level: east lies along (10, 0, 0) from the
    /// gun and north along (0, 0, 10).
    /// </summary>
    private AnimationFixture Make() => new((rt, roots) =>
    {
        var gun = new SceneObject(rt, "Gun");
        gun.Transform.Position = new Vector3(0, 1, 0);
        constraint = gun.AddComponent<LookAtConstraint>();
        east = new SceneObject(rt, "East");
        east.Transform.Position = new Vector3(10, 1, 0);
        north = new SceneObject(rt, "North");
        north.Transform.Position = new Vector3(0, 1, 10);
        roots.AddRange([gun, east, north]);
    });

    private void AssertForward(Vector3 expected)
    {
        var forward = constraint.Transform.Forward;
        // Compares by distance because the rotation maths leaves small float errors; between unit
        // vectors, 0.001 is about 0.06 degrees.
        Assert.True(Vector3.Distance(forward, expected) < 1e-3f, $"forward {forward}, expected {expected}");
    }
}
