/*
 * Guards against allocations in running physics, where garbage would build up frame after frame.
 * Each test builds a busy scene, runs it long enough to warm up, then runs it on and expects the
 * thread's allocated bytes not to change. The frame numbers go on from the first run to the
 * second, so the motion continues without a jump.
 */
using System.Numerics;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Physics;

[Collection("Runtime")]
public sealed class SteadyStateTests
{
    /// <summary>
    /// Only counts: a list growing with each contact, as in ContactLog, would allocate and spoil
    /// the measurement.
    /// </summary>
    private sealed class ContactCounter : Component
    {
        public int Count { get; private set; }

        protected internal override void TriggerContact(Collider other) => Count++;
    }

    [Fact]
    public void Steps_ContactsAndQueries_AllocateNothing()
    {
        var movers = new List<Transform>();
        ContactCounter counter = null!;
        CharacterController controller = null!;
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            // Three rows of ten: dynamic boxes resting on the ground at z = 5, trigger zones at z
            // = -5, and kinematic spheres that Run sweeps through those zones.
            for (var i = 0; i < 10; i++)
            {
                var box = Bodies.At(r, $"Box{i}", new Vector3(i * 2 - 10, 0.5f, 5));
                box.Box(Vector3.One);
                box.Body();
                roots.Add(box);

                var zone = Bodies.At(r, $"Zone{i}", new Vector3(i * 2 - 10, 1, -5));
                zone.Box(Vector3.One, trigger: true);
                roots.Add(zone);

                var mover = Bodies.At(r, $"Mover{i}", new Vector3(i * 2 - 10, 1, -8));
                mover.AddComponent<SphereCollider>();
                mover.Body(kinematic: true);
                movers.Add(mover.Transform);
                roots.Add(mover);
            }

            var player = Bodies.At(r, "Player", new Vector3(0, 0.02f, 0));
            controller = player.AddComponent<CharacterController>();
            counter = player.AddComponent<ContactCounter>();
            roots.Add(player);
            var sensor = Bodies.At(r, "Sensor", new Vector3(0, 1, 3));
            sensor.Box(new Vector3(4, 2, 1), trigger: true);
            roots.Add(sensor);
        }, new PhysicsWorld());
        var physics = world.Runtime.Services.Get<PhysicsWorld>();

        void Run(int steps, int from)
        {
            for (var s = from; s < from + steps; s++)
            {
                // Swings between z = -8 and z = -2, so each sphere enters and leaves its zone
                // again and again.
                var z = -5f + (MathF.Sin(s * 0.1f) * 3f);
                for (var i = 0; i < movers.Count; i++)
                {
                    movers[i].Position = new Vector3(movers[i].Position.X, 1, z);
                }

                // At 60 frames a second this carries the player between z = 0 and about 2.7. The
                // sensor starts at z = 2.5 and the radius is 0.5, so the player touches it once in
                // each swing of about 126 frames.
                controller.SimpleMove(new Vector3(0, 0, MathF.Sin(s * 0.05f) * 4f));
                physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f, 256);
                world.Frames(1);
            }
        }

        Run(300, 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(200, 300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Proves that contacts happened at all, as an idle scene would allocate nothing either. It
        // stands after the measurement because building its message allocates.
        Assert.True(counter.Count >= 2, $"the scene made only {counter.Count} contacts for the player");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Bodies are made anew when a rigid body turns kinematic or dynamic and when a collider is resized: they keep
    /// their colliders' shapes (also one placed off its body's centre, which sits in a placed shape), so that this
    /// costs nothing once warm.
    /// </summary>
    [Fact]
    public void BodiesMadeAnew_KeepTheirShapes_AndAllocateNothing()
    {
        RigidBody thrown = null!;
        BoxCollider blade = null!;
        SphereCollider ring = null!;
        var world = new TestWorld((r, roots) =>
        {
            roots.Add(Bodies.Ground(r));
            var knife = Bodies.At(r, "Knife", new Vector3(0, 2, 0));
            thrown = knife.Body(kinematic: true);
            var bladeObject = Bodies.At(r, "Blade", new Vector3(0, 2.4f, 0));
            // Keeping the world placement leaves the blade 0.4 above the knife's origin, which
            // makes its shapes the off-centre ones.
            bladeObject.Transform.SetParent(knife.Transform, keepWorldPlacement: true);
            blade = bladeObject.Box(new Vector3(0.1f, 0.8f, 0.1f));
            bladeObject.AddComponent<SphereCollider>().Radius = 0.1f;
            roots.Add(knife);

            var holder = Bodies.At(r, "Ring", new Vector3(3, 1, 0));
            ring = holder.AddComponent<SphereCollider>();
            ring.IsTrigger = true;
            holder.Body(kinematic: true);
            roots.Add(holder);
        }, new PhysicsWorld());

        void Run(int frames, int from)
        {
            for (var f = from; f < from + frames; f++)
            {
                // Ten switches in 200 frames, an even number, so the measured run starts in the
                // same state as the warm-up. Setting the position back keeps the knife from
                // falling further with each dynamic spell.
                if (f % 20 == 0)
                {
                    thrown.IsKinematic = !thrown.IsKinematic;
                    thrown.Transform.Position = new Vector3(0, 2, 0);
                }

                if (f % 10 == 5)
                {
                    // Hits at frames 5, 15, 25 and 35 of every 40, giving radii 1.125, 1.375,
                    // 1.625 and 1.875. The warm-up goes through all four, so the measured run
                    // brings no new size.
                    ring.Radius = 1f + (f % 40 / 40f);
                }

                world.Frames(1);
            }
        }

        Run(200, 0);
        // Taken after the warm-up and compared by reference below: the ring's shape must stay the
        // same instance although its radius keeps changing.
        var bladeShape = blade.Shape;
        var ringShape = ring.Shape;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(200, 200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotNull(bladeShape);
        Assert.Same(bladeShape, blade.Shape);
        Assert.Same(ringShape, ring.Shape);
        Assert.Equal(0, allocated);
    }
}
