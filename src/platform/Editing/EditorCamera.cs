using System.Numerics;

namespace KnifeOrbit.Platform.Editing;

/// <summary>
/// The editor's free camera: it orbits a point of the level, pans across it, zooms towards it and flies over the
/// ground; the window feeds it pointer motion in pixels and the wheel in notches.
/// </summary>
public sealed class EditorCamera
{
    public const float MinDistance = 2f;
    public const float MaxDistance = 250f;

    private float pitch = 50f;

    public Vector3 Target { get; set; }

    /// <summary>Degrees about the up axis; 0 looks along +Z as the game's camera does.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees below the horizon, kept between a low look and straight down.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(value, 5f, 89f);
    }

    public float Distance { get; set; } = 18f;

    public float FieldOfView { get; set; } = 60f;

    public Quaternion Rotation => MathUtil.FromEuler(Pitch, Yaw, 0);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Position => Target - (Forward * Distance);

    public void Orbit(Vector2 pixels)
    {
        Yaw += pixels.X * 0.3f;
        Pitch += pixels.Y * 0.3f;
    }

    /// <summary>Moves the orbit point with the pointer, so the level under it follows the drag.</summary>
    public void Pan(Vector2 pixels, float screenHeight)
    {
        var perPixel = 2f * Distance * PortableMath.Tan(FieldOfView * MathF.PI / 360f) / MathF.Max(screenHeight, 1f);
        var right = Vector3.Transform(Vector3.UnitX, Rotation);
        var up = Vector3.Transform(Vector3.UnitY, Rotation);
        Target += ((-right * pixels.X) + (up * pixels.Y)) * perPixel;
    }

    public void Zoom(float notches) => Distance = Math.Clamp(Distance * PortableMath.Pow(0.88f, notches), MinDistance, MaxDistance);

    /// <summary>Flies over the ground: forward and right as the camera faces, flat, faster when far out.</summary>
    public void Fly(Vector2 direction, float seconds)
    {
        var flatForward = Vector3.Normalize(new Vector3(PortableMath.Sin(Yaw * MathF.PI / 180f), 0, PortableMath.Cos(Yaw * MathF.PI / 180f)));
        var flatRight = new Vector3(flatForward.Z, 0, -flatForward.X);
        Target += ((flatForward * direction.Y) + (flatRight * direction.X)) * (seconds * MathF.Max(Distance, 6f));
    }

    /// <summary>Looks at a box of the level from far enough to see all of it.</summary>
    public void Frame(Vector3 center, float radius)
    {
        Target = center;
        var fit = MathF.Max(radius, 0.5f) / PortableMath.Sin(FieldOfView * MathF.PI / 360f);
        Distance = Math.Clamp(fit * 1.2f, MinDistance, MaxDistance);
    }

    /// <summary>The ray from the eye through a point of the screen (pixels from the top left).</summary>
    public (Vector3 Origin, Vector3 Direction) Ray(Vector2 pointer, Vector2 screen)
    {
        var tan = PortableMath.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = screen.X / MathF.Max(screen.Y, 1f);
        var x = ((2f * pointer.X / MathF.Max(screen.X, 1f)) - 1f) * tan * aspect;
        var y = (1f - (2f * pointer.Y / MathF.Max(screen.Y, 1f))) * tan;
        var r = Rotation;
        var direction = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1f), r));
        return (Position, direction);
    }

    /// <summary>Where a point of the world shows on the screen, or null when it is behind the eye.</summary>
    public Vector2? ToScreen(Vector3 world, Vector2 screen)
    {
        var local = Vector3.Transform(world - Position, Quaternion.Conjugate(Rotation));
        if (local.Z <= 0.01f)
        {
            return null;
        }

        var tan = PortableMath.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = screen.X / MathF.Max(screen.Y, 1f);
        var x = local.X / (local.Z * tan * aspect);
        var y = local.Y / (local.Z * tan);
        return new Vector2((x + 1f) * 0.5f * screen.X, (1f - y) * 0.5f * screen.Y);
    }
}
