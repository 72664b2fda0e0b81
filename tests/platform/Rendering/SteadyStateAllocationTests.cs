/*
 * Checks that a following camera and twenty moving trails allocate nothing per frame once warm.
 * Circler keeps each bullet moving on a circle, so the trails always have new points to take and
 * old ones to drop. With trails of half a second, the 120 warm-up frames last four trail lengths.
 */
using System.Numerics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Platform.Tests.Rendering;

[Collection("Runtime")]
public class SteadyStateAllocationTests
{
    [Fact]
    public void FollowCameraAndTrails_AllocateNothingFrameToFrame()
    {
        var scene = new SceneFixture((runtime, roots) =>
        {
            for (var i = 0; i < 20; i++)
            {
                var bullet = new SceneObject(runtime, "Bullet");
                bullet.AddComponent<Circler>().Phase = i;
                var line = bullet.AddComponent<LineRenderer>();
                line.EmitTrail = true;
                line.TrailTime = 0.5f;
                bullet.AddComponent<MeshRenderer>();
                roots.Add(bullet);
            }

            var cameraObject = new SceneObject(runtime, "Main Camera");
            cameraObject.AddComponent<Camera>();
            // roots[0] is the first bullet, so the loop above has to come first.
            cameraObject.AddComponent<CameraRig>().Follow = roots[0];
            roots.Add(cameraObject);
        });

        // Warm up until every trail buffer has been made and has wrapped round.
        scene.Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Frames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the rig really moved the camera; one standing still would allocate nothing
        // either.
        Assert.True(Camera.MainOf(scene.Runtime)!.Transform.Position != Vector3.Zero);
    }

    private sealed class Circler : Component
    {
        public float Phase { get; set; }

        protected internal override void EveryFrame()
        {
            var t = Time.Now + Phase;
            Transform.Position = new Vector3(MathF.Cos(t) * 5f, 1f, MathF.Sin(t) * 5f);
        }
    }
}
