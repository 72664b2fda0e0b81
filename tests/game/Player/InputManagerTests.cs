/*
 * Drives InputManager through a hand-set device and checks the tap phase and move direction it
 * publishes as static values. Scene installs the device and runs one frame without a touch; after
 * that, each change to the device takes effect with the next frame. Directions have unit length
 * and point up for positive Y, although screen pixels run downwards.
 */
using System.Numerics;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Player;

[Collection("Runtime")]
public sealed class InputManagerTests
{
    private static (TestWorld World, HandInput Input, InputManager Manager) Scene(bool invertVertical = false)
    {
        InputManager manager = null!;
        var world = new TestWorld((rt, roots) =>
        {
            manager = new InputManager { invertVertical = invertVertical };
            roots.Add(PlayerParts.Make(rt, "Input", manager));
        });
        var input = new HandInput();
        world.Runtime.Input.Device = input;
        world.Frames(1);
        return (world, input, manager);
    }

    [Fact]
    public void OneFinger_GoesThroughItsPhases_AndOnlyAMovingFrameHasADirection()
    {
        var (world, input, _) = Scene();
        Assert.Equal(TapPhase.NONE, InputManager.tapPhase);
        Assert.Equal(Vector2.Zero, InputManager.MoveVector);
        Assert.False(InputManager.IsTapped());

        var expected = new List<(TapPhase, Vector2)>();
        var seen = new List<(TapPhase, Vector2)>();
        // Applies one device change, runs one frame and records expected and seen values side by
        // side, so the final comparison covers the whole sequence in order.
        void Step(Action change, TapPhase phase, Vector2 move)
        {
            change();
            world.Frames(1);
            expected.Add((phase, move));
            seen.Add((InputManager.tapPhase, InputManager.MoveVector));
        }

        Step(() => input.Touches.Add(new Vector2(100, 100)), TapPhase.BEGAN, Vector2.Zero);
        // Three pixels right and four up (screen pixels run downwards).
        Step(() => input.Touches[0] = new Vector2(103, 96), TapPhase.MOVED, new Vector2(0.6f, 0.8f));
        // A finger that rests for a frame drops the direction to zero instead of keeping the last
        // one, yet still counts as tapped.
        Step(() => { }, TapPhase.STATIONARY, Vector2.Zero);
        Assert.True(InputManager.IsTapped());
        // ENDED lasts for a single frame; the next one without a touch reads NONE.
        Step(() => input.Touches.Clear(), TapPhase.ENDED, Vector2.Zero);
        Step(() => { }, TapPhase.NONE, Vector2.Zero);

        Assert.Equal(expected, seen);
        Assert.False(InputManager.IsTapped());
    }

    [Fact]
    public void InvertVertical_NegatesTheUpwardPart()
    {
        var (world, input, _) = Scene(invertVertical: true);
        input.Touches.Add(new Vector2(100, 100));
        // The first frame gives the move a starting point. Without it the changed position would
        // count as a new touch and have no direction.
        world.Frames(1);
        input.Touches[0] = new Vector2(103, 96);
        world.Frames(1);

        Assert.Equal(TapPhase.MOVED, InputManager.tapPhase);
        Assert.Equal(new Vector2(0.6f, -0.8f), InputManager.MoveVector);
    }

    [Fact]
    public void WithTwoFingers_OnlyTheFirstCounts_AndTheTextShowsPhaseDirectionAndTheUnchangedPosition()
    {
        var (world, input, manager) = Scene();
        input.Touches.Add(new Vector2(100, 100));
        input.Touches.Add(new Vector2(500, 500));
        world.Frames(1);
        // The first finger moves 10 pixels down, giving (0, -1). The second moves 30 to the right,
        // which would show up in X if it were counted.
        input.Touches[0] = new Vector2(100, 110);
        input.Touches[1] = new Vector2(530, 500);
        world.Frames(1);

        Assert.True(InputManager.IsTapped());
        Assert.Equal(TapPhase.MOVED, InputManager.tapPhase);
        Assert.Equal(new Vector2(0, -1), InputManager.MoveVector);
        Assert.Equal("Phase: MOVED, Current position - <0, 0>, Direction - <0, -1>", manager.ToString());
    }

    [Fact]
    public void ThePrimaryPointerStandsForTheFirstFinger()
    {
        var (world, input, _) = Scene();
        // Touches stays empty here, so the phases come from the pointer alone. Moving 20 pixels
        // down gives the unit vector (0, -1).
        input.Pointer = new Vector2(10, 10);
        input.PointerDown = true;
        world.Frames(1);
        Assert.Equal(TapPhase.BEGAN, InputManager.tapPhase);
        input.Pointer = new Vector2(10, 30);
        world.Frames(1);
        Assert.Equal(new Vector2(0, -1), InputManager.MoveVector);
    }
}
