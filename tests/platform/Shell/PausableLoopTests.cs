/*
 * Runs a game loop with a pause menu over a simulated 60 Hz display and checks what the game sees
 * of time and input around a pause. Both tests build a UIRig, which is also the input device, wrap
 * a fixed-rate loop in a PausableLoop and step it with Turn. Input is set on the rig before a
 * turn, since a turn is what reads it.
 */
using System.Numerics;
using KnifeOrbit.Platform.Settings;
using KnifeOrbit.Platform.Shell;
using KnifeOrbit.Platform.Tests.UI;
using KnifeOrbit.Platform.UI;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Platform.Tests.Shell;

[Collection("Runtime")]
public sealed class PausableLoopTests
{
    [Fact]
    public void WhileTheMenuIsOpen_GameTimeStandsStill_AndAClickMeantForItMissesTheSceneBelow_ThenResumeGoesOn()
    {
        Button? button = null;
        var rig = new UIRig((rt, roots) =>
        {
            var canvas = UIRig.NewCanvas(rt, roots);
            // The pointer is later put at (640, 360), which has to lie over this button for the
            // final click to count.
            button = UIRig.Centered(rt, "RestartButton", canvas, Vector2.Zero, new Vector2(600, 300)).AddComponent<Button>();
        });
        var clicks = 0;
        button!.OnClick.Subscribe(() => clicks++);
        var runtime = rig.Runtime;
        runtime.Time.TargetFrameRate = 60;
        var display = new SimulatedDisplay(60);
        runtime.Renderer = display;
        var menu = new PauseMenu(new PlayerSettings(), () => { });
        var loop = new PausableLoop(runtime, new FixedRateLoop(runtime, display), menu);
        loop.Turn();
        // The game runs for two turns first, so the values noted next come from a loop already
        // under way.
        loop.Turn();
        var time = runtime.Time;
        var (now, frames, pictures) = (time.NowPrecise, time.FrameCount, display.Pictures);

        menu.Escape();
        rig.Pointer = new Vector2(640, 360);
        rig.Down = true;
        Assert.Equal(0, loop.Turn());
        // The press and the release fall in separate turns, a full click had the game been
        // running.
        rig.Down = false;
        Assert.Equal(0, loop.Turn());
        Assert.Equal(0, loop.Turn());

        Assert.Equal((now, frames), (time.NowPrecise, time.FrameCount));
        // Three turns passed without a game frame, yet each drew a picture, so the menu stays
        // visible and responsive.
        Assert.Equal(pictures + 3, display.Pictures);
        Assert.Equal(0, clicks);

        // Resume: the next turn is one game frame on from where the game stopped, and the game's clicks work.
        menu.Handle(MenuCommand.Confirm);
        Assert.False(menu.IsOpen);
        Assert.Equal(1, loop.Turn());
        // The clock moves by one frame of 1/60 s; the turns spent in the menu are not caught up.
        Assert.Equal(now + (1 / 60.0), time.NowPrecise, 6);
        // The pointer has not moved, so this is the same click as during the pause, and this time
        // it reaches the button.
        rig.Down = true;
        loop.Turn();
        rig.Down = false;
        loop.Turn();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheKeyThatClosedTheMenu_IsNoPressForTheGame_WhileAKeyHeldThroughThePauseStaysHeld()
    {
        var rig = new UIRig((rt, roots) => roots.Add(new SceneObject(rt, "Empty")));
        var runtime = rig.Runtime;
        runtime.Time.TargetFrameRate = 60;
        var display = new SimulatedDisplay(60);
        runtime.Renderer = display;
        var menu = new PauseMenu(new PlayerSettings(), () => { });
        var loop = new PausableLoop(runtime, new FixedRateLoop(runtime, display), menu);
        var input = runtime.Input;
        // W goes down before the pause and is not released in this test.
        rig.Key(Key.W, true);
        loop.Turn();

        menu.Escape();
        loop.Turn();
        // Enter is still down when the game runs again, and without protection it would look like
        // a fresh press.
        rig.Key(Key.Enter, true);
        menu.Handle(MenuCommand.Confirm);
        loop.Turn();

        Assert.False(input.KeyHeld(Key.Enter));
        Assert.True(input.KeyHeld(Key.W));
        // W counts as held but not as newly pressed, so the pause does not trigger a press action
        // twice.
        Assert.False(input.KeyPressed(Key.W));

        // Let go and pressed again, the key is the game's.
        rig.Key(Key.Enter, false);
        // The game needs a turn with Enter up before the next press can count as new.
        loop.Turn();
        rig.Key(Key.Enter, true);
        loop.Turn();
        Assert.True(input.KeyPressed(Key.Enter));

        // Closing the host hands back the game's own device.
        loop.Thaw();
        Assert.Same(rig, input.Device);
    }
}
