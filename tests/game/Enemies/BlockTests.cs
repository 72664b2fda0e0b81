/*
 * Checks how a block reacts to a knife: it is thrown away from the knife or its holder, marked
 * defeated and turned into a trigger. Most tests hand the contact to the runtime themselves
 * through Toucher, so the result does not depend on two shapes happening to overlap. The last one
 * lets physics run on, to show that the knocked block drops through the ground which carried it
 * before.
 */
using System.Numerics;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Game.Tests.Enemies;

[Collection("Runtime")]
public sealed class BlockTests
{
    /// <summary>A free block at rest at (0, 1, 0) without gravity, so its velocity shows the push alone.</summary>
    private static (EnemyWorld World, Block Block) Scene()
    {
        var w = new EnemyWorld(3, playerCollider: false, build: (_, rt, roots) =>
        {
            var block = new SceneObject(rt, "Block");
            block.Transform.Position = new Vector3(0, 1, 0);
            block.Add(new RigidBody().With("useGravity", false));
            block.Add(new BoxCollider());
            block.Add(new Block());
            roots.Add(block);
        });
        return (w, w.Runtime.FindByPath("Block")!.GetComponent<Block>()!);
    }

    /// <summary>
    /// Makes a small trigger sphere with the given tag, under a holder if holderAt is given. The
    /// position is set after parenting, so the toucher ends up at the given point wherever its
    /// holder stands.
    /// </summary>
    private static Collider Toucher(EnemyWorld w, string tag, Vector3 at, Vector3? holderAt)
    {
        var o = w.Runtime.CreateObject("Toucher");
        o.Tag = tag;
        if (holderAt is { } h)
        {
            var holder = w.Runtime.CreateObject("Holder");
            holder.Transform.Position = h;
            o.Transform.SetParent(holder.Transform, keepWorldPlacement: false);
        }

        o.Transform.Position = at;
        return o.Add(new SphereCollider().With("isTrigger", true).With("radius", 0.1f));
    }

    /// <summary>
    /// The push is 10 along the line to the block from the knife's holder, or from the knife itself
    /// if it has none, plus 10 upwards. With a holder at (-3, -3, 0) the offset (3, 4, 0) has
    /// length 5, giving (6, 8, 0) and with the lift (6, 18, 0). A knife exactly at the block's
    /// centre has no direction, so the lift alone remains.
    /// </summary>
    [Theory]
    [InlineData("Knife", 3f, 1f, 0f, true, -1f, 1f, 0f, 10f, 10f, 0f)]
    [InlineData("Knife", 0f, 1f, 0f, false, 0f, 0f, 0f, 0f, 10f, 0f)]
    [InlineData("Knife", 0f, 1f, 4f, true, 0f, 1f, -1f, 0f, 10f, 10f)]
    [InlineData("Knife", 0f, 1f, 0f, true, -3f, -3f, 0f, 6f, 18f, 0f)]
    [InlineData("Knife", 0f, 4f, 4f, false, 0f, 0f, 0f, 0f, 4f, -8f)]
    [InlineData("Player", 0f, 1f, 1f, false, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("KnivesRing", 0f, 1f, 1f, false, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("Untagged", 0f, 1f, 1f, false, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void PushTable(string tag, float atX, float atY, float atZ, bool held, float hx, float hy, float hz, float vx, float vy, float vz)
    {
        var (w, block) = Scene();
        w.Frames(1, 0.02f);
        var toucher = Toucher(w, tag, new Vector3(atX, atY, atZ), held ? new Vector3(hx, hy, hz) : null);

        w.Runtime.DeliverTriggerContact(block.Object.GetComponent<Collider>()!, toucher);

        var expected = new Vector3(vx, vy, vz);
        var body = block.Object.GetComponent<RigidBody>()!;
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-4f, $"{body.Velocity} for {expected}");
        var knocked = tag == GameConstants.TagKnife;
        Assert.Equal(knocked, block.IsDefeated);
        // Becoming a trigger is what stops the block from resting on solid ground once it is
        // knocked.
        Assert.Equal(knocked, block.Object.GetComponent<Collider>()!.IsTrigger);
    }

    [Fact]
    public void PushAddsToTheVelocity_AndASecondKnifeDoesNothing()
    {
        var (w, block) = Scene();
        w.Frames(1, 0.02f);
        var body = block.Object.GetComponent<RigidBody>()!;
        // The speed along Z lies across the push, so a push that replaced the velocity would lose
        // the 2.
        body.Velocity = new Vector3(0, 0, 2);
        var collider = block.Object.GetComponent<Collider>()!;

        w.Runtime.DeliverTriggerContact(collider, Toucher(w, "Knife", new Vector3(-1, 1, 0), null));
        Assert.True(Vector3.Distance(new Vector3(10, 10, 2), body.Velocity) < 1e-4f);
        // This knife is on the other side; were it counted, the velocity would become (0, 20, 2).
        w.Runtime.DeliverTriggerContact(collider, Toucher(w, "Knife", new Vector3(1, 1, 0), null));
        Assert.True(Vector3.Distance(new Vector3(10, 10, 2), body.Velocity) < 1e-4f);
    }

    [Fact]
    public void AKnockedBlock_FallsThroughTheGroundItStoodOn()
    {
        var w = new EnemyWorld(3, playerCollider: false, build: (_, rt, roots) =>
        {
            var ground = new SceneObject(rt, "Ground") { Layer = 8 };
            // The ground is 1 thick and centred at -0.5, which puts its top at 0.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Add(new BoxCollider().With("size", new Vector3(20, 1, 20)));
            roots.Add(ground);
            var block = new SceneObject(rt, "Block");
            block.Transform.Position = new Vector3(0, 0.5f, 0);
            block.Add(new RigidBody());
            block.Add(new BoxCollider());
            block.Add(new Block());
            roots.Add(block);
        });
        w.Frames(50, 0.02f);
        var block = w.Runtime.FindByPath("Block")!;
        // One second of physics shows that the block is held up before the knock, so the later
        // fall is due to the knock.
        Assert.InRange(block.Transform.Position.Y, 0.4f, 0.6f);

        var knife = Toucher(w, "Knife", new Vector3(0, 0.5f, -1), null);
        w.Runtime.DeliverTriggerContact(block.GetComponent<Collider>()!, knife);
        w.Frames(40, 0.02f);
        Assert.True(block.Transform.Position.Z > 3f, "thrown away from the knife");
        // The knock also throws the block upwards at 10, so it needs these further 2 s to come
        // down past the ground.
        w.Frames(100, 0.02f);
        Assert.True(block.Transform.Position.Y < -2f, "fell through the ground");
    }
}
