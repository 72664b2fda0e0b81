/*
 * Tests the knife on its own: what becomes of it after the ring throws it, and how shift and click
 * place a new one. The first test lets RingRig run the ring and its contacts and follows the
 * thrown knife by the clock. The second builds a world with a physics engine, a camera and a
 * ground, and drives KnifePlacer through a HandInput.
 */
using System.Numerics;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.Rendering;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Player;

[Collection("Runtime")]
public sealed class KnifeTests
{
    [Fact]
    public void AThrownKnife_IsGreyAtOnce_KeepsItsFullSpin_AndVanishesOneSecondLaterWithOnePoof()
    {
        var rig = new RingRig();
        var knives = rig.Equip(2);
        // One hit point ends the attack after a single throw, so the second knife stays in the
        // ring for comparison.
        var target = rig.NewTarget(1);
        rig.Frames(20);
        var start = rig.Now;

        rig.Touch(target);

        // A throw detaches the knife, so the one without a parent is the one thrown.
        var knife = Assert.Single(knives, k => k.Transform.Parent is null);
        var other = Assert.Single(rig.Ring.Knives);
        var renderer = knife.GetComponentInChildren<MeshRenderer>()!;
        var body = knife.Transform.GetChild(0);

        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f, 1f), renderer.Color);
        Assert.Equal(PlayerParts.KnifeColor, other.GetComponentInChildren<MeshRenderer>()!.Color);
        Assert.Equal(Vector3.Zero, body.LocalPosition);
        Assert.Equal(25f, knife.GetComponent<RigidBody>()!.AngularVelocity.Length(), 3);

        var pooler = ObjectPooler.Instance;
        var firstY = knife.Transform.Position.Y;
        // Stops one frame short of the full second, where the knife must still be active. The pool
        // of poofs is not there yet, so none has been shown; the next single frame brings both
        // changes.
        rig.Seconds(1.0 - RingRig.Dt);
        Assert.True(knife.Object.ActiveSelf);
        Assert.True(knife.Transform.Position.Y > firstY, "the throw sends the knife up");
        Assert.Null(pooler.Transform.Find("PoofPool"));

        rig.Frames(1);
        Assert.Equal(1.0, rig.Now - start, 9);
        Assert.False(knife.Object.ActiveSelf);
        var poof = Assert.Single(pooler.Transform.Find("PoofPool")!.ChildList());
        Assert.Equal(knife.Transform.Position, poof.Position);

        // The ring's own two-second return finds the knife back already and leaves it there.
        rig.Seconds(1.5);
        Assert.False(knife.Object.ActiveSelf);
        Assert.Single(pooler.Transform.Find("PoofPool")!.ChildList());
    }

    /// <summary>
    /// Only shift together with a surface under the pointer places a knife; each of the other rows
    /// takes one of the two away.
    /// </summary>
    public static TheoryData<bool, bool, int> Placements => new()
    {
        { true, true, 1 },
        { false, true, 0 },
        { true, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ShiftClick_PlacesAFreshKnifeOnTheSurfaceUnderThePointer(bool shift, bool lookAtGround, int placed)
    {
        var input = new HandInput { Pointer = new Vector2(640, 360) };
        var template = new CodeTemplate("knife", o =>
        {
            o.Tag = "Knife";
            o.AddComponent<Knife>();
        });
        var world = new TestWorld((rt, roots) =>
        {
            PlayerParts.Services(rt, roots);
            roots.Add(PlayerParts.Ground(rt, top: 0.25f));
            var eye = PlayerParts.Make(rt, "Main Camera", new Camera(), new KnifePlacer { knife = template });
            eye.Transform.Position = new Vector3(2, 10, 3);
            // The camera hangs at (2, 10, 3) and looks straight down or straight up. Looking down,
            // the pointer's ray meets the ground's top at 0.25, which gives the expected point (2,
            // 0.25, 3).
            eye.Transform.Rotation = MathUtil.FromEuler(lookAtGround ? 90 : -90, 0, 0);
            roots.Add(eye);
        }, new PhysicsWorld());
        world.Runtime.Input.Device = input;
        world.Frames(1);
        if (shift)
        {
            input.Hold(Key.LeftShift);
        }

        input.PointerDown = true;
        // The pointer stays down for three frames and yet one knife is expected, so a press counts
        // once and not in every frame.
        world.Frames(3);

        var knives = world.Runtime.Objects.Where(o => o.Name == "knife").ToList();
        Assert.Equal(placed, knives.Count);
        if (placed == 1)
        {
            Checks.Close(new Vector3(2, 0.25f, 3), knives[0].Transform.Position);
            Assert.Null(knives[0].Transform.Parent);
        }
    }
}
