using System.Numerics;

namespace KnifeOrbit.Platform.Rendering;

/// <summary>
/// Draws a built-in shape in one colour at its object's placement. Every shape fills the box of
/// <see cref="Size"/> centred on the object, in the object's own axes: a sphere of size [1,1,1] has diameter 1,
/// a cylinder or cone stands along +Y (the cone's tip up), a capsule keeps round ends of the larger horizontal
/// size, and a plane is a flat size.x × size.z quad facing +Y.
/// </summary>
public sealed class MeshRenderer : Component
{
    [Setting]
    private MeshShape mesh = MeshShape.Cube;

    [Setting]
    private Rgba color = Rgba.White;

    [Setting]
    private Vector3 size = Vector3.One;

    [Setting]
    private bool castShadows = true;

    private Rgba flashColor;
    private double flashStart;
    private float flashSeconds;

    public MeshShape Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    /// <summary>The colour of this renderer's own material; changing it changes no other renderer.</summary>
    public Rgba Color
    {
        get => color;
        set => color = value;
    }

    public Vector3 Size
    {
        get => size;
        set => size = value;
    }

    public bool CastShadows
    {
        get => castShadows;
        set => castShadows = value;
    }

    /// <summary>
    /// The colour to draw this frame: <see cref="Color"/>, or while a flash runs, the flash colour fading back
    /// to it. A flash never changes <see cref="Color"/> itself.
    /// </summary>
    public Rgba DrawColor
    {
        get
        {
            var amount = FlashAmount;
            return amount > 0f ? Rgba.Lerp(color, flashColor with { A = color.A }, amount) : color;
        }
    }

    /// <summary>How much of the flash colour shows now: 1 when it starts, 0 when it is over.</summary>
    public float FlashAmount
    {
        get
        {
            if (flashSeconds <= 0f)
            {
                return 0f;
            }

            var t = (float)((Time.NowPrecise - flashStart) / flashSeconds);
            return t >= 1f ? 0f : 1f - Math.Clamp(t, 0f, 1f);
        }
    }

    /// <summary>Tints the drawn colour towards <paramref name="flash"/>, fading back over the given seconds.</summary>
    public void Flash(Rgba flash, float seconds)
    {
        flashColor = flash;
        flashStart = Time.NowPrecise;
        flashSeconds = MathF.Max(0f, seconds);
    }

    /// <summary>Object-to-world placement of the unit shape, with <see cref="Size"/> applied first.</summary>
    public Matrix4x4 LocalToWorld => Matrix4x4.CreateScale(size) * Transform.LocalToWorld;
}
