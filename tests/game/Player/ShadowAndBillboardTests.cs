/*
 * Checks where ShadowCaster lays its shadow object and how Billboard turns toward the camera.
 * ShadowScene builds a floor, flat or tilted, with an owner above it, steps the world and returns
 * the world, owner and shadow, so that a test can go on changing the scene. The billboard test
 * needs no floor and builds its own world with a camera and a label.
 */
using System.Numerics;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.Rendering;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Player;

[Collection("Runtime")]
public sealed class ShadowAndBillboardTests
{
    private static (TestWorld World, SceneObject Owner, SceneObject Shadow) ShadowScene(Vector3 owner, float slope = 0)
    {
        SceneObject ownerObject = null!, shadow = null!;
        var world = new TestWorld((rt, roots) =>
        {
            PlayerParts.Services(rt, roots);
            var ground = PlayerParts.Make(rt, "Ground");
            ground.Layer = 8;
            // The tilt is about the z axis in degrees, and it must be set before the position,
            // which is computed from this rotation.
            ground.Transform.Rotation = MathUtil.FromEuler(0, 0, slope);
            // The top face passes through the origin.
            ground.Transform.Position = Vector3.Transform(new Vector3(0, -0.5f, 0), ground.Transform.Rotation);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            roots.Add(ground);
            shadow = PlayerParts.Make(rt, "Shadow");
            roots.Add(shadow);
            // The mask 256 is 1 << 8, which selects the layer 8 given to the floor above.
            ownerObject = PlayerParts.Make(rt, "Owner", new ShadowCaster { ground = 256, shadow = shadow });
            ownerObject.Transform.Position = owner;
            roots.Add(ownerObject);
        }, new PhysicsWorld());
        world.Frames(2);
        return (world, ownerObject, shadow);
    }

    [Fact]
    public void OnFlatGround_TheShadowLiesATenthAboveItWithItsUpAxisVertical()
    {
        var (_, _, shadow) = ShadowScene(new Vector3(2, 0.5f, -1));

        // The owner is 0.5 above the floor, so the ray hits at height 0 and the shadow is lifted
        // to 0.1, keeping the owner's x and z.
        Checks.Close(new Vector3(2, 0.1f, -1), shadow.Transform.Position);
        Checks.Close(Vector3.UnitY, shadow.Transform.Up);
    }

    [Fact]
    public void OnASlope_TheShadowLiesAlongIt_LiftedAlongWorldUpNotTheNormal()
    {
        var (_, _, shadow) = ShadowScene(new Vector3(0, 0.5f, 0), slope: 30);

        // Lifting along this normal instead would shift the shadow 0.05 sideways and raise it only
        // about 0.087.
        var normal = Vector3.Transform(Vector3.UnitY, MathUtil.FromEuler(0, 0, 30));
        Checks.Close(normal, shadow.Transform.Up);
        // The ray goes straight down through x = 0, where the tilted top face is at height 0.
        Checks.Close(new Vector3(0, 0.1f, 0), shadow.Transform.Position);
    }

    [Fact]
    public void WithNoGroundWithinOneUnit_TheShadowStaysAtTheOwner_AndAnInactiveOwnerLeavesItAlone()
    {
        var (world, owner, shadow) = ShadowScene(new Vector3(1, 1.5f, 1));
        // The floor is 1.5 below, out of reach. Tilting the owner shows that the shadow then takes
        // over its up axis as well as its position.
        owner.Transform.Rotation = MathUtil.FromEuler(10, 0, 0);
        world.Frames(1);
        Checks.Close(owner.Transform.Position, shadow.Transform.Position);
        Checks.Close(owner.Transform.Up, shadow.Transform.Up);

        owner.SetActive(false);
        // The new place is within reach of the floor, so a caster that still ran would move the
        // shadow to (5, 0.1, 5).
        owner.Transform.Position = new Vector3(5, 0.5f, 5);
        world.Frames(2);
        Checks.Close(new Vector3(1, 1.5f, 1), shadow.Transform.Position);
    }

    [Fact]
    public void ABillboard_PointsItsForwardAxisAtTheMainCamera()
    {
        SceneObject label = null!, eye = null!;
        var world = new TestWorld((rt, roots) =>
        {
            eye = PlayerParts.Make(rt, "Main Camera", new Camera());
            eye.Transform.Position = new Vector3(0, 10, -8);
            roots.Add(eye);
            label = PlayerParts.Make(rt, "Label", new Billboard());
            label.Transform.Position = new Vector3(3, 1, 2);
            roots.Add(label);
        }, new PhysicsWorld());
        world.Frames(1);
        Checks.Close(Vector3.Normalize(eye.Transform.Position - label.Transform.Position), label.Transform.Forward);

        // The camera moves to the label's own height and depth, so the expected direction is
        // exactly -X. It also shows that the label is aimed again after its first frame.
        eye.Transform.Position = new Vector3(-4, 1, 2);
        world.Frames(1);
        Checks.Close(-Vector3.UnitX, label.Transform.Forward);
    }
}
