/*
 * Checks that the audio listener sits on the object the camera rig follows, or on the camera when
 * it follows nothing. The first test calls CameraListener.Update by hand on an audio service the
 * world does not hold. The second installs the service in the world and lets the frames move the
 * listener.
 */
using System.Numerics;
using KnifeOrbit.Platform.Audio;
using KnifeOrbit.Platform.Rendering;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Audio;

[Collection("Runtime")]
public sealed class CameraListenerTests
{
    [Fact]
    public void The_listener_is_on_what_the_camera_follows_else_on_the_main_camera()
    {
        // Filled by the scene callback, which runs inside the TestWorld constructor.
        SceneObject? hero = null;
        CameraRig? rig = null;
        var world = new TestWorld((runtime, roots) =>
        {
            hero = new SceneObject(runtime, "Hero");
            hero.Transform.Position = new Vector3(5, 0, 3);
            var camera = new SceneObject(runtime, "Main Camera");
            // Well away from the hero, so the listener's position tells which of the two was used.
            camera.Transform.Position = new Vector3(0, 12, -9);
            camera.AddComponent<Camera>();
            rig = camera.AddComponent<CameraRig>();
            rig.Follow = hero;
            roots.Add(hero);
            roots.Add(camera);
        });
        var time = new GameTime();
        var audio = new AudioService(new SoundBank([]), time, new DebugLog(time), seed: 1);
        var listener = new CameraListener();

        listener.Update(world.Runtime, audio);
        Assert.Equal(new Vector3(5, 0, 3), audio.ListenerPosition);

        hero!.Transform.Position = new Vector3(-2, 0, 40);
        listener.Update(world.Runtime, audio);
        Assert.Equal(new Vector3(-2, 0, 40), audio.ListenerPosition);

        // With nothing to follow, the listener must go to the camera's own position and not stay
        // where the hero was.
        rig!.Follow = null;
        listener.Update(world.Runtime, audio);
        Assert.Equal(rig.Transform.Position, audio.ListenerPosition);
    }

    [Fact]
    public void The_installed_audio_moves_its_listener_in_the_audio_phase_of_every_frame_while_an_output_is_open()
    {
        var time = new GameTime();
        var audio = new AudioService(new SoundBank([]), time, new DebugLog(time), seed: 1);
        SceneObject? hero = null;
        var world = new TestWorld(
            (runtime, roots) =>
            {
                hero = new SceneObject(runtime, "Hero");
                var camera = new SceneObject(runtime, "Main Camera");
                camera.AddComponent<Camera>();
                camera.AddComponent<CameraRig>().Follow = hero;
                roots.Add(hero);
                roots.Add(camera);
            },
            audio);
        hero!.Transform.Position = new Vector3(5, 0, 3);

        world.Frames(1);
        // The hero is already at (5, 0, 3), so a listener still at zero shows that frames leave it
        // alone while no output is open.
        Assert.Equal(Vector3.Zero, audio.ListenerPosition);

        _ = audio.OpenOutput();
        world.Frames(1);
        Assert.Equal(new Vector3(5, 0, 3), audio.ListenerPosition);

        hero.Transform.Position = new Vector3(-2, 0, 40);
        // The listener must also move in a frame run through UIFrame, not only in those run by
        // world.Frames.
        world.Runtime.UIFrame();
        Assert.Equal(new Vector3(-2, 0, 40), audio.ListenerPosition);
        audio.CloseOutput();
    }
}
