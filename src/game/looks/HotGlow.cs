using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Looks;

/// <summary>
/// Pulses the renderer beside it between two hot colours, so a surface reads as burning. In the player's
/// colour-blind look it pulses between two dark ones instead, far below any floor in brightness, so that the
/// surface does not rest on red against green.
/// </summary>
public sealed class HotGlow : Component
{
    [Setting]
    private Rgba cool = new(0.7f, 0.08f, 0.04f, 1f);

    [Setting]
    private Rgba hot = new(1f, 0.5f, 0.08f, 1f);

    [Setting]
    private float cyclesPerSecond = 1.2f;

    [Setting]
    private Rgba safeCool = new(0.05f, 0.04f, 0.1f, 1f);

    [Setting]
    private Rgba safeHot = new(0.2f, 0.14f, 0.32f, 1f);

    private MeshRenderer? surface;
    private Platform.Settings.PlayerSettings? settings;

    protected override void BeforeFirstFrame()
    {
        surface = GetComponent<MeshRenderer>();
        settings = Runtime.Services.Find<Platform.Settings.PlayerSettings>();
    }

    protected override void EveryFrame()
    {
        if (surface is not null)
        {
            var t = 0.5f + (0.5f * PortableMath.Sin(Time.Now * cyclesPerSecond * MathF.PI * 2f));
            surface.Color = settings?.ColourBlindLook == true ? Rgba.Lerp(safeCool, safeHot, t) : Rgba.Lerp(cool, hot, t);
        }
    }
}
