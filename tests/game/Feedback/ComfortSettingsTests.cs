/*
 * Checks that camera shake and flash strength obey the player's comfort settings. The effects get
 * no reference to the camera rig from the test, so a shake request has to reach the rig through
 * the components' own setup, which the single frame allows for.
 */
using KnifeOrbit.Game.Feedback;
using KnifeOrbit.Platform.Rendering;
using KnifeOrbit.Platform.Settings;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Feedback;

[Collection("Runtime")]
public sealed class ComfortSettingsTests
{
    [Theory]
    [InlineData(true, false, true, 1f)]
    [InlineData(false, false, false, 1f)]
    [InlineData(true, true, true, 0.35f)]
    public void TheFeedback_FollowsThePlayersShakeAndFlashSettings(bool cameraShake, bool reducedFlashes, bool shakes, float flashStrength)
    {
        CameraRig rig = null!;
        FeedbackEffects effects = null!;
        var world = new TestWorld((runtime, roots) =>
        {
            // Registered before the components are created, so the settings are there whenever
            // they are looked up.
            runtime.Services.Set(new PlayerSettings { CameraShake = cameraShake, ReducedFlashes = reducedFlashes });
            var target = TestWorld.Object(runtime, "Target");
            var camera = TestWorld.Object(runtime, "Main Camera", new Camera());
            rig = camera.AddComponent<CameraRig>();
            rig.Follow = target;
            effects = TestWorld.Object(runtime, "Effects").AddComponent<FeedbackEffects>();
            roots.Add(target);
            roots.Add(camera);
            roots.Add(effects.Object);
        });
        world.Frames(1);

        effects.Shake(0.3f);

        // Only whether the rig shakes is compared; the amplitude itself is left open.
        Assert.Equal(shakes, rig.ShakeAmplitude > 0f);
        Assert.Equal(flashStrength, effects.FlashStrength);
    }
}
