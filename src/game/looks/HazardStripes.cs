using System.Numerics;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.Rendering;
using KnifeOrbit.Platform.Settings;

namespace KnifeOrbit.Game.Looks;

/// <summary>
/// Bright stripes across the floor of the box trigger beside it, shown while the player's colour-blind look is
/// on: with the dark surface under them they make a pattern no floor has, told apart by brightness alone.
/// Made once before the first frame; the setting is followed at once.
/// </summary>
public sealed class HazardStripes : Component
{
    private const int MaxStripes = 24;

    [Setting]
    private float spacing = 0.8f;

    [Setting]
    private Rgba color = new(1f, 0.86f, 0.2f, 1f);

    private readonly List<MeshRenderer> stripes = [];
    private PlayerSettings? settings;
    private bool shown = true;

    protected override void BeforeFirstFrame()
    {
        settings = Runtime.Services.Find<PlayerSettings>();
        if (GetComponent<BoxCollider>() is not { } box || spacing <= 0f)
        {
            return;
        }

        var count = (int)MathF.Floor(box.Size.Z / spacing);
        if (count <= 0 || count > MaxStripes)
        {
            return;
        }

        var floor = box.Center.Y - (box.Size.Y * 0.5f);
        for (var i = 0; i < count; i++)
        {
            var stripe = Runtime.CreateObject("Stripe", Transform);
            stripe.Transform.LocalPosition = new Vector3(box.Center.X, floor + 0.04f, box.Center.Z + ((i - ((count - 1) * 0.5f)) * spacing));
            var mesh = stripe.AddComponent<MeshRenderer>();
            mesh.Mesh = MeshShape.Plane;
            mesh.Size = new Vector3(box.Size.X, 1f, spacing * 0.4f);
            mesh.Color = color;
            mesh.CastShadows = false;
            stripes.Add(mesh);
        }

        Show(settings?.ColourBlindLook == true);
    }

    protected override void EveryFrame() => Show(settings?.ColourBlindLook == true);

    private void Show(bool on)
    {
        if (on == shown)
        {
            return;
        }

        shown = on;
        // Only the drawing changes, so the game itself (what a recording checks) is the same in both looks.
        foreach (var stripe in stripes)
        {
            if (Exists(stripe))
            {
                stripe.Enabled = on;
            }
        }
    }
}
