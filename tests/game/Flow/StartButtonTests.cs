using System.Numerics;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform;
using KnifeOrbit.Testing;

namespace KnifeOrbit.Game.Tests.Flow;

[Collection("Runtime")]
public sealed class StartButtonTests : IInputDevice
{
    private bool down;

    [Fact]
    public void TheFirstPressAnywhere_StartsTheGameOnce_AndHidesTheOverlay()
    {
        SceneObject? overlay = null;
        var world = new TestWorld((rt, roots) =>
        {
            roots.Add(TestWorld.Object(rt, "Observer", new Observer()));
            roots.Add(overlay = TestWorld.Object(rt, "StartOverlay", new StartButton()));
        });
        world.Runtime.Input.Device = this;
        var starts = 0;
        Observer.Instance.OnStartGame.Subscribe(() => starts++);

        world.Frames(10);
        Assert.Equal(0, starts);
        Assert.True(overlay!.ActiveSelf);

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

    void IInputDevice.Sample(RawInput raw, double gameTime)
    {
        raw.PointerDown = down;
        raw.PointerPosition = new Vector2(37, 600);
    }
}
