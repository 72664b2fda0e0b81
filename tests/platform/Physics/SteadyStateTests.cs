/*
 * Checks that a physics scene in motion allocates no managed memory once it has run for a while.
 * The build callback fills one scene with boxes, trigger zones, kinematic movers and a player, and
 * hands the movers, the controller and the counter out through captured locals. The local function
 * Run then drives them, first for an unmeasured warm-up and then for the measured stretch.
 */
using System.Numerics;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Physics;

[Collection("Runtime")]
public sealed class SteadyStateTests
{
    /// <summary>
    /// Counts with a bare increment, which allocates nothing, so the callback can run inside the
    /// measured stretch.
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
                // The movers swing between z = -8 and z = -2 and so sweep through the zones at z =
                // -5. A full swing takes about 63 steps, so both runs hold several.
                var z = -5f + (MathF.Sin(s * 0.1f) * 3f);
                for (var i = 0; i < movers.Count; i++)
                {
                    movers[i].Position = new Vector3(movers[i].Position.X, 1, z);
                }

                controller.SimpleMove(new Vector3(0, 0, MathF.Sin(s * 0.05f) * 4f));
                physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f, 256);
                world.Frames(1);
            }
        }

        Run(300, 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Starts at step 300, where the warm-up stopped, so the sine paths go on without a jump.
        Run(200, 300);
        // Read before the asserts, whose message string would itself be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // An idle scene would allocate nothing too; the player's contacts rule that out.
        Assert.True(counter.Count >= 2, $"the scene made only {counter.Count} contacts for the player");
        Assert.Equal(0, allocated);
    }
}
