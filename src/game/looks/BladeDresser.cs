using System.Numerics;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Looks;

/// <summary>
/// Dresses a knife in the blade worn (<see cref="LooksCatalog.Worn"/>): the steel of its body and tip and the
/// handle take the blade's colours, the blade its length and width, the glint its colour. A pooled knife checks
/// again each time it comes out, so that a choice made meanwhile shows.
/// </summary>
public sealed class BladeDresser : Component
{
    [Setting]
    private MeshRenderer? body;

    [Setting]
    private MeshRenderer? tip;

    [Setting]
    private MeshRenderer? handle;

    [Setting]
    private KnifeGlint? glint;

    private Vector3 bodySize;
    private Vector3 tipSize;
    private Vector3 tipPlace;
    private Vector3 handlePlace;
    private int dressed = -1;

    /// <summary>The blade the knife shows, by its place in <see cref="LooksCatalog.Blades"/>; −1 before the first frame.</summary>
    public int Dressed => dressed;

    public void Dress()
    {
        var index = LooksCatalog.Worn(Runtime).Blade;
        if (index == dressed)
        {
            return;
        }

        dressed = index;
        var blade = LooksCatalog.Blades[index];
        if (body is not null)
        {
            body.Color = blade.Steel;
            body.Size = bodySize * new Vector3(blade.Width, 1f, blade.Length);
        }

        if (tip is not null)
        {
            // The tip stands on its side along the blade: its height is the blade's length.
            tip.Color = blade.Steel;
            tip.Size = tipSize * new Vector3(blade.Width, blade.Length, 1f);
            tip.Transform.LocalPosition = tipPlace * blade.Length;
        }

        if (handle is not null)
        {
            handle.Color = blade.Handle;
            handle.Transform.LocalPosition = handlePlace * (0.5f + (0.5f * blade.Length));
        }

        glint?.GlintColour = blade.Glint;
    }

    protected override void BeforeFirstFrame()
    {
        bodySize = body?.Size ?? Vector3.One;
        tipSize = tip?.Size ?? Vector3.One;
        tipPlace = tip?.Transform.LocalPosition ?? Vector3.Zero;
        handlePlace = handle?.Transform.LocalPosition ?? Vector3.Zero;
        Dress();
    }

    protected override void Activated()
    {
        if (HasStarted)
        {
            Dress();
        }
    }
}
