/*
 * Checks that a Joystick turns a drag, the movement keys or a gamepad stick into one direction,
 * and that presses taken by the UI leave it alone. WithJoystick builds the usual scene, while the
 * tests on creation order, areas, hints and blocking images build their own. PressAt, MoveTo and
 * Release each run a frame; a change through Key or Stick reaches the joystick only after an
 * explicit Frame.
 */
using System.Numerics;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Platform.Tests.UI;

[Collection("Runtime")]
public class JoystickTests
{
    /// <summary>
    /// At the rig's starting screen size the radius is 80 pixels: a move of 40 to the right reads
    /// as 0.5, and a pull of 200 upwards leaves the handle at 400 - 80 = 320.
    /// </summary>
    [Fact]
    public void Drag_MovesTheHandleFromWhereThePressBegan_WithinTheRadius()
    {
        var (rig, stick) = WithJoystick();

        rig.PressAt(new Vector2(400, 400));
        Assert.True(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(new Vector2(400, 400), stick.Origin);

        rig.MoveTo(new Vector2(440, 400));
        Assert.Equal(0.5f, stick.Horizontal, 5);
        Assert.Equal(0f, stick.Vertical, 5);

        // upwards on the screen is +vertical; beyond the radius the handle stops at it
        rig.MoveTo(new Vector2(400, 200));
        Assert.Equal(1f, stick.Vertical, 5);
        Assert.Equal(new Vector2(400, 320), stick.Handle);

        rig.Release();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// Twice the reference size doubles the radius to 160, so 80 pixels are half of it.
    /// </summary>
    [Fact]
    public void Radius_ScalesWithTheScreen()
    {
        var (rig, stick) = WithJoystick();
        rig.Runtime.Input.ScreenSize = new Vector2(2560, 1440);

        rig.PressAt(new Vector2(400, 400));
        rig.MoveTo(new Vector2(480, 400));

        Assert.Equal(0.5f, stick.Horizontal, 5);
    }

    /// <summary>
    /// The short side gives 540 / 720 = 0.75 and a radius of 80 * 0.75 = 60, so 30 pixels read as
    /// 0.5. With the layout scale the radius would be about 34, and the same move would read as
    /// almost 0.89.
    /// </summary>
    [Fact]
    public void InAPortraitWindow_TheRadiusFollowsTheShortSide_SoAThumbStillHasRoomToSteer()
    {
        var (rig, stick) = WithJoystick();
        rig.Runtime.Input.ScreenSize = new Vector2(540, 960);

        // The layout scale is 540 / 1280; the thumb's reach is measured against 540 / 720 instead.
        rig.PressAt(new Vector2(270, 700));
        rig.MoveTo(new Vector2(300, 700));

        Assert.Equal(0.5f, stick.Horizontal, 5);
        Assert.Equal(60f, stick.ScreenRadius, 3);
    }

    /// <summary>
    /// Two keys at right angles are brought to length 1, which is about 0.7071 on each axis.
    /// Opposite keys cancel to zero and then do not count as held.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.W, Key.S }, 0f, 0f)]
    public void Keys_DriveTheJoystick_AndCountAsAHeldFinger(Key[] keys, float h, float v)
    {
        var (rig, stick) = WithJoystick();
        foreach (var k in keys)
        {
            rig.Key(k, true);
        }

        rig.Frame();

        Assert.Equal(h, stick.Horizontal, 5);
        Assert.Equal(v, stick.Vertical, 5);
        // Being held is expected exactly when the expected direction is not zero, which covers the
        // W and S case.
        Assert.Equal(h != 0 || v != 0, stick.IsHeld);
        foreach (var k in keys)
        {
            rig.Key(k, false);
        }

        rig.Frame();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void GamepadStick_DrivesTheJoystick()
    {
        var (rig, stick) = WithJoystick();
        // This vector has length 0.5 and must come through unchanged, neither stretched to length
        // 1 nor flipped on its vertical axis.
        rig.Stick = new Vector2(0.3f, -0.4f);

        rig.Frame();

        Assert.True(stick.IsHeld);
        Assert.Equal(new Vector2(0.3f, -0.4f), stick.Direction);
    }

    /// <summary>
    /// The button covers x from 590 to 690, so the move to 700 leaves it. The press still belongs
    /// to the UI, because capture is decided where the press began.
    /// </summary>
    [Fact]
    public void APressOnAButton_IsCapturedByTheUI_AndDoesNotMoveTheJoystick()
    {
        var (rig, stick) = WithJoystick();

        rig.PressAt(new Vector2(640, 360));
        rig.MoveTo(new Vector2(700, 360));

        Assert.True(rig.Runtime.Input.PointerCapturedByUI);
        Assert.False(stick.IsHeld);
        Assert.Equal(0f, stick.Horizontal);
    }

    /// <summary>
    /// The joystick is made before the button here, the reverse of WithJoystick, so the capture
    /// must not depend on which of them came first.
    /// </summary>
    [Fact]
    public void JoystickCreatedBeforeTheCanvas_StillSeesTheButtonsCapture()
    {
        Joystick? stick = null;
        var rig = new UIRig((rt, roots) =>
        {
            var o = new SceneObject(rt, "Stick");
            stick = o.AddComponent<Joystick>();
            roots.Add(o);
            var canvas = UIRig.NewCanvas(rt, roots);
            UIRig.Centered(rt, "Button", canvas, Vector2.Zero, new(100, 100)).AddComponent<Button>();
        });

        rig.PressAt(new Vector2(640, 360));

        Assert.False(stick!.IsHeld);
    }

    [Fact]
    public void AJoystickWithARect_StartsOnlyOnPressesInsideIt()
    {
        Joystick? stick = null;
        var rig = new UIRig((rt, roots) =>
        {
            var canvas = UIRig.NewCanvas(rt, roots);
            // Anchors from (0, 0) to (0.5, 1) with no extra size cover the left half of the
            // screen, x from 0 to 640.
            var area = UIRig.Rect(rt, "LeftHalf", canvas, new(0, 0), new(0.5f, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            stick = area.AddComponent<Joystick>();
        });

        rig.PressAt(new Vector2(1000, 300));
        Assert.False(stick!.IsHeld);
        // Without this release the next PressAt would only drag the first press into the area
        // instead of starting a new one.
        rig.Release();
        rig.PressAt(new Vector2(300, 300));
        Assert.True(stick.IsHeld);
    }

    [Fact]
    public void AJoystickHint_HidesForGood_OnceTheJoystickIsHeld()
    {
        SceneObject? hint = null;
        var rig = new UIRig((rt, roots) =>
        {
            var o = new SceneObject(rt, "Joystick");
            o.AddComponent<Joystick>();
            roots.Add(o);
            hint = new SceneObject(rt, "Hint");
            hint.AddComponent<JoystickHint>();
            roots.Add(hint);
        });
        rig.Frame();
        Assert.True(hint!.ActiveSelf);

        rig.Key(Key.Left, true);
        rig.Frame();
        // The joystick is let go before the check, so a hint that hid only while it was held would
        // be visible again.
        rig.Key(Key.Left, false);
        rig.Frame();

        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void APressOnAPointerBlockingImage_DoesNotMoveTheJoystick_ButOneBesideItDoes()
    {
        Joystick? stick = null;
        var rig = new UIRig((rt, roots) =>
        {
            var canvas = UIRig.NewCanvas(rt, roots);
            UIRig.Centered(rt, "Panel", canvas, Vector2.Zero, new(400, 300)).AddComponent<Image>().BlocksPointer = true;
            // The label is an Image too, but BlocksPointer is left at its default. Its centre is
            // at (640, 360 + 250), the point of the second press, which must start the joystick.
            UIRig.Centered(rt, "Label", canvas, new(0, 250), new(400, 60)).AddComponent<Image>();
            var o = new SceneObject(rt, "Joystick");
            stick = o.AddComponent<Joystick>();
            roots.Add(o);
        });

        rig.PressAt(new Vector2(640, 360));
        Assert.False(stick!.IsHeld);
        rig.Release();
        rig.PressAt(new Vector2(640, 610));
        Assert.True(stick.IsHeld);
    }

    /// <summary>
    /// The joystick has no ScreenRect, so a press anywhere outside the button in the middle can
    /// start it.
    /// </summary>
    private static (UIRig Rig, Joystick Stick) WithJoystick()
    {
        Joystick? stick = null;
        var rig = new UIRig((rt, roots) =>
        {
            var canvas = UIRig.NewCanvas(rt, roots);
            UIRig.Centered(rt, "Button", canvas, Vector2.Zero, new(100, 100)).AddComponent<Button>();
            var o = new SceneObject(rt, "Joystick");
            stick = o.AddComponent<Joystick>();
            roots.Add(o);
        });
        return (rig, stick!);
    }
}
