/*
 * Checks that the start overlay raises the game start once and then hides, for the pointer, for
 * keys and for the stick. The test class is itself the input device: a test sets the fields, and
 * the frames it runs read them through Sample. Starts are counted both by a subscription on the
 * hub and by the log.
 */
using System.Numerics;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Flow;

[Collection("Runtime")]
public sealed class StartButtonTests : IInputDevice
{
    /// <summary>
    /// Input for the coming frames; a value holds until a test changes it, so a press lasts until
    /// it is reset.
    /// </summary>
    private bool down;
    private Key key;
    private System.Numerics.Vector2 stick;

    [Fact]
    public void TheFirstPressAnywhere_StartsTheGameOnce_AndHidesTheOverlay()
    {
        SceneObject? overlay = null;
        var world = new TestWorld((rt, roots) =>
        {
            roots.Add(TestWorld.Object(rt, "Observer", new Observer()));
            // StartButton stands alone here, without KeyOrStickStart, so the pointer is what
            // starts the game.
            roots.Add(overlay = TestWorld.Object(rt, "StartOverlay", new StartButton()));
        });
        world.Runtime.Input.Device = this;
        var starts = 0;
        Observer.Instance.OnStartGame.Subscribe(() => starts++);

        world.Frames(10);
        Assert.Equal(0, starts);
        Assert.True(overlay!.ActiveSelf);

        // Each round holds the pointer for two frames and lets go for two; the second and third
        // rounds must not start the game again.
        for (var i = 0; i < 3; i++)
        {
            down = true;
            world.Frames(2);
            down = false;
            world.Frames(2);
        }

        Assert.Equal(1, starts);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(1, world.Log.Count("OnStartGame"));
    }

    [Theory]
    [InlineData(Key.W, 0f, false)]
    [InlineData(Key.Space, 0f, false)]
    [InlineData(Key.None, 0.6f, false)]
    [InlineData(Key.W, 0f, true)] // a key and the pointer in one frame: one start, not two
    public void A_key_press_or_a_stick_move_alone_starts_the_game_once(Key pressed, float stickX, bool withPointer)
    {
        var world = Overlay(out var overlay);
        var starts = 0;
        Observer.Instance.OnStartGame.Subscribe(() => starts++);

        for (var i = 0; i < 3; i++)
        {
            (key, stick, down) = (pressed, new Vector2(stickX, 0), withPointer);
            world.Frames(2);
            (key, stick, down) = (Key.None, Vector2.Zero, false);
            world.Frames(2);
        }

        Assert.Equal(1, starts);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(1, world.Log.Count("OnStartGame"));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backquote)]
    [InlineData(Key.F1)]
    public void Keys_of_the_window_and_its_tools_start_nothing(Key pressed)
    {
        var world = Overlay(out var overlay);
        key = pressed;

        world.Frames(4);

        Assert.Equal(0, world.Log.Count("OnStartGame"));
        Assert.True(overlay.ActiveSelf);
    }

    private TestWorld Overlay(out SceneObject overlay)
    {
        // A lambda cannot capture an out parameter, so the object goes through a local first.
        SceneObject? made = null;
        var world = new TestWorld((rt, roots) =>
        {
            roots.Add(TestWorld.Object(rt, "Observer", new Observer()));
            roots.Add(made = TestWorld.Object(rt, "StartOverlay", new StartButton(), new KeyOrStickStart()));
        });
        world.Runtime.Input.Device = this;
        overlay = made!;
        return world;
    }

    void IInputDevice.Sample(RawInput raw, double gameTime)
    {
        raw.Stick = stick;
        // Every key in the range is written on each sample, up as well as down, so a key released
        // by the test does not stay pressed. Key.None matches nothing and leaves them all up.
        for (var k = Key.None + 1; k <= Key.LeftShift; k++)
        {
            raw.SetKey(k, k == key);
        }

        raw.PointerDown = down;
        raw.PointerPosition = new Vector2(37, 600);
    }
}
