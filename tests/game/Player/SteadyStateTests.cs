/*
 * Guards the per-frame code of player, ring, camera and shadow against heap allocations. The test
 * extends PlayerRig's scene through its callback, fills the ring with ten knives by hand-delivered
 * contacts, walks a long warm-up and then measures a second, shorter walk. The order matters:
 * whatever is allocated once must happen before the first counter reading.
 */
using System.Numerics;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Tests.Player;

[Collection("Runtime")]
public sealed class SteadyStateTests
{
    [Fact]
    public void WalkingWithAFullRing_TheCameraAndTheShadow_AllocatesNothingPerFrame()
    {
        KnivesRing ring = null!;
        SphereCollider trigger = null!;
        var rig = new PlayerRig(more: (rt, roots) =>
        {
            // PlayerRig adds the player just before it invokes this callback, so the last root is
            // the character.
            var character = roots[^1];
            trigger = new SphereCollider { IsTrigger = true };
            ring = new KnivesRing { owner = character, maxKnivesCount = 10, ringRadiusBorders = new Vector2(1, 3), sphereCollider = trigger };
            var ringObject = PlayerParts.Make(rt, "KnivesRing", trigger, ring, new KnivesRingMovement { followTarget = character, knivesRing = ring, rotationSpeed = 12 });
            ringObject.Tag = "KnivesRing";
            roots.Add(ringObject);
            var target = PlayerParts.Make(rt, "CameraTarget");
            roots.Add(target);
            var cameraRig = new CameraRig { Follow = target, Damping = 0.3f };
            roots.Add(PlayerParts.Make(rt, "Main Camera", new Camera(), cameraRig));
            roots.Add(PlayerParts.Make(rt, "CameraHandler", new CameraHandler
            {
                camDistMultiplierBorders = new Vector2(1, 2),
                camFollowTarget = target,
                knivesRing = ring,
                vCam = cameraRig,
            }));
            var shadow = PlayerParts.Make(rt, "Shadow");
            roots.Add(shadow);
            character.AddComponent(new ShadowCaster { ground = 256, shadow = shadow });
        });
        var runtime = rig.World.Runtime;
        var knives = new List<SceneObject>();
        for (var i = 0; i < 10; i++)
        {
            // The knives start at x = 15, well beyond the walk, so they join through the contacts
            // delivered below and not by being walked into.
            var knife = PlayerParts.Knife(runtime, new Vector3(15, 0, i));
            runtime.Spawn(knife);
            knives.Add(knife);
        }

        rig.Frames(1);
        foreach (var k in knives)
        {
            runtime.DeliverTriggerContact(trigger, k.GetComponent<Collider>()!);
        }

        void Walk(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                // Back and forth along x, so that the character stays on the ground and meets nothing new.
                var right = (f / 40) % 2 == 0;
                rig.Input.Release(right ? Key.A : Key.D).Hold(right ? Key.D : Key.A);
                rig.Frames(1);
            }
        }

        // These 20 legs let buffers grow to their working size, and the even count brings the
        // character back near its start.
        Walk(800);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Walk(200);
        // Taken before the asserts, so their own allocations stay out. The counter covers this
        // thread only, and the scripted key changes are part of what is measured.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A full ring and a grounded player confirm that the intended load was running, so that
        // zero bytes means something.
        Assert.Equal(10, ring.KnivesCount);
        Assert.True(rig.Movement.IsGrounded);
        Assert.Equal(0, allocated);
    }
}
