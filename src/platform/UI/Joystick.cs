using System.Numerics;

namespace KnifeOrbit.Platform.UI;

/// <summary>
/// The on-screen joystick. A press that does not land on a button (and, when the joystick's object has a
/// <see cref="ScreenRect"/>, lands inside it) places the joystick where it began; the handle follows the drag
/// within <c>radius</c> reference pixels. WASD, the arrow keys and the gamepad stick drive the same values and
/// count as a held finger. Values are in [−1, 1], +1 right and up, 0 when released.
/// </summary>
public sealed class Joystick : Component
{
    [Setting]
    private float radius = 80;

    private long refreshedFrame = -1;
    private bool dragging;
    private bool keyDriven;
    private Vector2 origin;
    private Vector2 handle;
    private Vector2 value;

    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    public float Horizontal
    {
        get
        {
            Refresh();
            return value.X;
        }
    }

    public float Vertical
    {
        get
        {
            Refresh();
            return value.Y;
        }
    }

    /// <summary>Horizontal and vertical together.</summary>
    public Vector2 Direction
    {
        get
        {
            Refresh();
            return value;
        }
    }

    /// <summary>A finger is on the joystick, or keys or the stick drive it.</summary>
    public bool IsHeld
    {
        get
        {
            Refresh();
            return dragging || keyDriven;
        }
    }

    /// <summary>Where the joystick shows on the screen while held (screen pixels).</summary>
    public Vector2 Origin
    {
        get
        {
            Refresh();
            return origin;
        }
    }

    /// <summary>The handle's place on the screen while held (screen pixels).</summary>
    public Vector2 Handle
    {
        get
        {
            Refresh();
            return handle;
        }
    }

    /// <summary>The radius on the current screen, in screen pixels.</summary>
    public float ScreenRadius => radius * ScreenRect.TouchScaleFor(Input.ScreenSize);

    protected internal override void Deactivated()
    {
        dragging = false;
        keyDriven = false;
        value = Vector2.Zero;
    }

    protected internal override void EveryFrame() => Refresh();

    private void Refresh()
    {
        if (!IsActive)
        {
            return;
        }

        var frame = Time.FrameCount;
        if (frame == refreshedFrame)
        {
            return;
        }

        refreshedFrame = frame;
        var input = Input;
        var r = ScreenRadius;
        if (input.PointerPressed && !input.PointerCapturedByUI && InArea(input.PointerPosition))
        {
            dragging = true;
            origin = input.PointerPosition;
        }

        if (!input.PointerHeld || input.PointerCapturedByUI)
        {
            dragging = false;
        }

        keyDriven = false;
        if (dragging)
        {
            var d = input.PointerPosition - origin;
            var length = d.Length();
            if (length > r)
            {
                d *= r / length;
            }

            handle = origin + d;
            value = r > 0 ? new Vector2(d.X / r, -d.Y / r) : Vector2.Zero;
            return;
        }

        var keys = KeyAxis(input);
        if (keys != Vector2.Zero)
        {
            if (keys.LengthSquared() > 1f)
            {
                keys = Vector2.Normalize(keys);
            }

            keyDriven = true;
            origin = RestPosition();
            handle = origin + (new Vector2(keys.X, -keys.Y) * r);
            value = keys;
            return;
        }

        value = Vector2.Zero;
    }

    private static Vector2 KeyAxis(InputState input)
    {
        var x = (input.KeyHeld(Key.D) || input.KeyHeld(Key.Right) ? 1f : 0f) - (input.KeyHeld(Key.A) || input.KeyHeld(Key.Left) ? 1f : 0f);
        var y = (input.KeyHeld(Key.W) || input.KeyHeld(Key.Up) ? 1f : 0f) - (input.KeyHeld(Key.S) || input.KeyHeld(Key.Down) ? 1f : 0f);
        var stick = input.Stick;
        return new Vector2(Math.Clamp(x + stick.X, -1f, 1f), Math.Clamp(y + stick.Y, -1f, 1f));
    }

    private bool InArea(Vector2 point) => GetComponent<ScreenRect>() is not { } rect || rect.GetScreenRect().Contains(point);

    // Keys show the joystick low on the left, where a thumb would rest.
    private Vector2 RestPosition()
    {
        var screen = Input.ScreenSize;
        var scale = ScreenRect.TouchScaleFor(screen);
        return new Vector2(MathF.Min(200 * scale, screen.X / 2f), screen.Y - (200 * scale));
    }
}
