using KnifeOrbit.Platform;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Looks;

/// <summary>Pulses the renderer beside it between two hot colours, so a surface reads as burning.</summary>
public sealed class HotGlow : Component
{
    [Setting]
    private Rgba cool = new(0.7f, 0.08f, 0.04f, 1f);

    [Setting]
    private Rgba hot = new(1f, 0.5f, 0.08f, 1f);

    [Setting]
    private float cyclesPerSecond = 1.2f;

    private MeshRenderer? surface;

    protected override void BeforeFirstFrame() => surface = GetComponent<MeshRenderer>();

    protected override void EveryFrame()
    {
        if (surface is not null)
        {
            var t = 0.5f + (0.5f * PortableMath.Sin(Time.Now * cyclesPerSecond * MathF.PI * 2f));
            surface.Color = Rgba.Lerp(cool, hot, t);
        }
    }
}
