using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Looks;

/// <summary>
/// Dresses the hero's rig in the outfit worn (<see cref="LooksCatalog.Worn"/>): the shirt, the sleeves and hips,
/// the legs and the boots take the outfit's colours, found by the rig's part names, and the head piece of that
/// name among <see cref="headPieces"/>'s children is shown, the others hidden.
/// </summary>
public sealed class OutfitDresser : Component
{
    private static readonly string[] sleeveParts = ["Hips", "LeftUpperArm", "RightUpperArm", "LeftForearm", "RightForearm"];
    private static readonly string[] legParts = ["LeftThigh", "RightThigh", "LeftShin", "RightShin"];

    [Setting]
    private SceneObject? headPieces;

    private readonly List<MeshRenderer> shirt = [];
    private readonly List<MeshRenderer> sleeves = [];
    private readonly List<MeshRenderer> legs = [];
    private readonly List<MeshRenderer> boots = [];
    private int dressed = -1;

    /// <summary>The outfit the rig shows, by its place in <see cref="LooksCatalog.Outfits"/>; −1 before the first frame.</summary>
    public int Dressed => dressed;

    /// <summary>Puts the worn outfit on, if it is not on already.</summary>
    public void Dress()
    {
        var index = LooksCatalog.Worn(Runtime).Outfit;
        if (index == dressed)
        {
            return;
        }

        dressed = index;
        var outfit = LooksCatalog.Outfits[index];
        Paint(shirt, outfit.Shirt);
        Paint(sleeves, outfit.Sleeves);
        Paint(legs, outfit.Legs);
        Paint(boots, outfit.Boots);
        if (headPieces is null)
        {
            return;
        }

        for (var i = 0; i < headPieces.Transform.ChildCount; i++)
        {
            var piece = headPieces.Transform.GetChild(i).Object;
            piece.SetActive(piece.Name == outfit.HeadPiece);
        }
    }

    protected override void BeforeFirstFrame()
    {
        var renderers = new List<MeshRenderer>();
        Object.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            var o = r.Object;
            var part = o.Name == "Mesh" && o.Transform.Parent is { } parent ? parent.Object.Name : o.Name;
            var list = part == "Torso" ? shirt
                : part == "Foot" ? boots
                : Array.IndexOf(sleeveParts, part) >= 0 ? sleeves
                : Array.IndexOf(legParts, part) >= 0 ? legs
                : null;
            list?.Add(r);
        }

        Dress();
    }

    private static void Paint(List<MeshRenderer> renderers, Rgba colour)
    {
        foreach (var r in renderers)
        {
            r.Color = colour;
        }
    }
}
