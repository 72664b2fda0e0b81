/*
 * Checks that the visual effects allocate no managed memory once they are running. The scene puts
 * an emitter, floating texts, a screen flash and a mesh renderer on one object, beside a camera
 * rig that follows it, and Kicker sets them off from its frame callback. After 120 warm-up frames
 * the thread's allocation counter must stand still for 300 more.
 */
using System.Numerics;
using KnifeOrbit.Platform.Effects;
using KnifeOrbit.Platform.Rendering;
using KnifeOrbit.Platform.Tests.Rendering;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Platform.Tests.Effects;

[Collection("Runtime")]
public class EffectsAllocationTests
{
    [Fact]
    public void StreamsBurstsFlashesTextsAndShakes_AllocateNothingFrameToFrame()
    {
        var scene = new SceneFixture((runtime, roots) =>
        {
            var o = new SceneObject(runtime, "Effects");
            o.AddComponent<ParticleEmitter>().Rate = 200f;
            o.AddComponent<FloatingTexts>();
            o.AddComponent<Image>();
            o.AddComponent<ScreenFlash>();
            o.AddComponent<MeshRenderer>();
            o.AddComponent<Kicker>();
            var cameraObject = new SceneObject(runtime, "Main Camera");
            cameraObject.AddComponent<Camera>();
            cameraObject.AddComponent<CameraRig>().Follow = o;
            roots.Add(o);
            roots.Add(cameraObject);
        });

        scene.Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Frames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Live particles at the end show that the zero was not measured on an idle scene.
        Assert.True(scene.Runtime.FindFirst<ParticleEmitter>()!.Count > 0);
    }

    // Fires every kind of effect every few frames, as the game's feedback does.
    private sealed class Kicker : Component
    {
        private int frame;

        protected internal override void EveryFrame()
        {
            // Frames 7, 14, 21 and so on pass. About 17 rounds fall in the warm-up and 43 in the
            // measured frames, so the component lookups below count towards the zero as well.
            if (++frame % 7 != 0)
            {
                return;
            }

            GetComponent<ParticleEmitter>()!.EmitAt(Transform.Position, Vector3.UnitY, 12);
            GetComponent<FloatingTexts>()!.Show("+1", Transform.Position, Rgba.White);
            GetComponent<ScreenFlash>()!.Flash(Rgba.Red, 0.3f);
            GetComponent<MeshRenderer>()!.Flash(Rgba.White, 0.1f);
            FindFirst<CameraRig>()!.Shake(0.2f);
        }
    }
}
