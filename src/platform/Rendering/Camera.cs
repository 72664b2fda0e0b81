using System.Numerics;

namespace KnifeOrbit.Platform.Rendering;

/// <summary>
/// A perspective view from its object, looking along the object's +Z axis with its +Y axis up; +X is on the
/// right of the screen. The host draws the scene from the main camera.
/// </summary>
public sealed class Camera : Component
{
    [Setting]
    private float fieldOfView = 60f;

    [Setting]
    private bool main = true;

    [Setting]
    private float nearClipPlane = 0.3f;

    [Setting]
    private float farClipPlane = 1000f;

    /// <summary>Width over height of the screen the level's views are framed for.</summary>
    public const float ReferenceAspect = 16f / 9f;

    /// <summary>Vertical field of view in degrees, on a screen of <see cref="ReferenceAspect"/>.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = value;
    }

    public bool IsMain
    {
        get => main;
        set => main = value;
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value;
    }

    /// <summary>The earliest created active camera marked main.</summary>
    public static Camera? MainOf(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var components = runtime.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Camera { IsActive: true, main: true } camera)
            {
                return camera;
            }
        }

        return null;
    }

    /// <summary>
    /// The vertical field of view to draw with on a screen of the given aspect: on one narrower than the
    /// reference it widens so that the horizontal view stays as on the reference screen, and a level shows all
    /// of its width in a portrait window; on a wider one it stays, showing more at the sides.
    /// </summary>
    public float VerticalFieldOfViewFor(float aspect)
    {
        var fov = Math.Clamp(fieldOfView, 1f, 179f);
        if (!(aspect > 0f) || aspect >= ReferenceAspect)
        {
            return fov;
        }

        var halfHeight = PortableMath.Tan(fov * 0.5f * MathUtil.Deg2Rad) * (ReferenceAspect / aspect);
        return Math.Min(2f * PortableMath.Atan(halfHeight) * MathUtil.Rad2Deg, 179f);
    }

    /// <summary>
    /// The ray from the camera through a screen point (pixels, origin at the top left, y downwards) on a screen
    /// of the input's size. The direction is normalised.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = Input.ScreenSize;
        var aspect = screen.X / MathF.Max(screen.Y, 1f);
        var halfHeight = PortableMath.Tan(VerticalFieldOfViewFor(aspect) * 0.5f * MathUtil.Deg2Rad);
        var halfWidth = halfHeight * aspect;
        var x = ((2f * screenPoint.X / MathF.Max(screen.X, 1f)) - 1f) * halfWidth;
        var y = (1f - (2f * screenPoint.Y / MathF.Max(screen.Y, 1f))) * halfHeight;
        var rotation = Transform.Rotation;
        var direction = Vector3.Transform(new Vector3(x, y, 1f), rotation);
        return (Transform.Position, Vector3.Normalize(direction));
    }

    /// <summary>
    /// Where a world point lands on the screen, in pixels (origin top left, y downwards), and its distance in
    /// front of the camera (negative when it is behind).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Input.ScreenSize;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var aspect = screen.X / MathF.Max(screen.Y, 1f);
        var halfHeight = PortableMath.Tan(VerticalFieldOfViewFor(aspect) * 0.5f * MathUtil.Deg2Rad);
        var halfWidth = halfHeight * aspect;
        var depth = local.Z;
        var safe = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var x = (((local.X / safe / halfWidth) + 1f) * 0.5f) * screen.X;
        var y = ((1f - (local.Y / safe / halfHeight)) * 0.5f) * screen.Y;
        return new Vector3(x, y, depth);
    }
}
