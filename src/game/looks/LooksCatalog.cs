using KnifeOrbit.Game.Records;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Looks;

/// <summary>
/// The outfits and blades to earn, what unlocks each (counts of crowns and clocks over the build's levels), and the
/// choice kept in the store. The first of each is worn from the start; a stored choice that is not (or no longer)
/// unlocked reads as the first.
/// </summary>
public static class LooksCatalog
{
    public const string OutfitKey = "Outfit";
    public const string BladeKey = "Blade";

    public static IReadOnlyList<Outfit> Outfits { get; } =
    [
        new("Blue Runner", new(0.2f, 0.45f, 0.85f), new(0.18f, 0.38f, 0.75f), new(0.16f, 0.2f, 0.32f), new(0.25f, 0.16f, 0.1f), string.Empty, 0, 0),
        new("Forest Ranger", new(0.2f, 0.5f, 0.25f), new(0.4f, 0.28f, 0.14f), new(0.22f, 0.2f, 0.12f), new(0.18f, 0.12f, 0.08f), "PointedHat", 2, 0),
        new("Desert Nomad", new(0.9f, 0.78f, 0.52f), new(0.75f, 0.45f, 0.2f), new(0.55f, 0.42f, 0.28f), new(0.4f, 0.26f, 0.14f), "Turban", 0, 3),
        new("Crimson Knight", new(0.72f, 0.12f, 0.14f), new(0.62f, 0.64f, 0.7f), new(0.3f, 0.3f, 0.34f), new(0.2f, 0.2f, 0.22f), "Helmet", 6, 4),
        new("Golden Champion", new(0.98f, 0.96f, 0.9f), new(0.95f, 0.75f, 0.2f), new(0.9f, 0.9f, 0.86f), new(0.85f, 0.65f, 0.15f), "Crown", 12, 12),
    ];

    public static IReadOnlyList<Blade> Blades { get; } =
    [
        new("Steel", new(0.86f, 0.9f, 0.95f), new(0.35f, 0.2f, 0.1f), new(1f, 1f, 0.8f), 1f, 1f, 0, 0),
        new("Bronze Cleaver", new(0.8f, 0.5f, 0.22f), new(0.2f, 0.12f, 0.06f), new(1f, 0.85f, 0.5f), 0.85f, 1.6f, 0, 2),
        new("Jade Needle", new(0.35f, 0.85f, 0.55f), new(0.9f, 0.85f, 0.7f), new(0.8f, 1f, 0.85f), 1.35f, 0.7f, 4, 0),
        new("Obsidian Fang", new(0.12f, 0.1f, 0.16f), new(0.55f, 0.2f, 0.75f), new(0.8f, 0.5f, 1f), 1.2f, 1.25f, 8, 8),
    ];

    /// <summary>Crowns and clocks earned over the levels of the running build.</summary>
    public static (int Crowns, int Clocks) Marks(Runtime runtime, IPersistentStore store)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scenes = runtime.Scenes;
        var names = new string[Math.Max(0, scenes.Count - SkillRecords.FirstLevel)];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = scenes.NameOf(i + SkillRecords.FirstLevel);
        }

        return SkillRecords.Count(store, names);
    }

    public static bool IsUnlocked((int Crowns, int Clocks) marks, int crowns, int clocks) =>
        marks.Crowns >= crowns && marks.Clocks >= clocks;

    /// <summary>The outfit to wear: the stored choice if it is unlocked, else the first.</summary>
    public static int ChosenOutfit(IPersistentStore store, (int Crowns, int Clocks) marks)
    {
        ArgumentNullException.ThrowIfNull(store);
        var i = store.GetInt(OutfitKey);
        return i > 0 && i < Outfits.Count && IsUnlocked(marks, Outfits[i].Crowns, Outfits[i].Clocks) ? i : 0;
    }

    /// <summary>The blade to wear: the stored choice if it is unlocked, else the first.</summary>
    public static int ChosenBlade(IPersistentStore store, (int Crowns, int Clocks) marks)
    {
        ArgumentNullException.ThrowIfNull(store);
        var i = store.GetInt(BladeKey);
        return i > 0 && i < Blades.Count && IsUnlocked(marks, Blades[i].Crowns, Blades[i].Clocks) ? i : 0;
    }

    /// <summary>
    /// Keeps <paramref name="index"/> as the chosen outfit (or blade) if it is unlocked, and dresses the running
    /// scene in it; false, and nothing changes, if it is locked or there is no such look.
    /// </summary>
    public static bool Choose(Runtime runtime, bool outfit, int index)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Find<IPersistentStore>() is not { } store || index < 0 || index >= (outfit ? Outfits.Count : Blades.Count))
        {
            return false;
        }

        var marks = Marks(runtime, store);
        var unlocked = outfit
            ? IsUnlocked(marks, Outfits[index].Crowns, Outfits[index].Clocks)
            : IsUnlocked(marks, Blades[index].Crowns, Blades[index].Clocks);
        if (!unlocked)
        {
            return false;
        }

        store.SetInt(outfit ? OutfitKey : BladeKey, index);
        var worn = Worn(runtime);
        runtime.Services.Set(outfit ? worn with { Outfit = index } : worn with { Blade = index });
        DressAll(runtime);
        return true;
    }

    /// <summary>The looks the running game wears, read from the store once and kept with its services.</summary>
    public static WornLooks Worn(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Find<WornLooks>() is { } worn)
        {
            return worn;
        }

        worn = new WornLooks(0, 0);
        if (runtime.Services.Find<IPersistentStore>() is { } store)
        {
            var marks = Marks(runtime, store);
            worn = new WornLooks(ChosenOutfit(store, marks), ChosenBlade(store, marks));
        }

        runtime.Services.Set(worn);
        return worn;
    }

    /// <summary>Dresses every hero and knife of the running scene in the chosen looks.</summary>
    public static void DressAll(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var outfits = new List<OutfitDresser>();
        runtime.FindAll(outfits);
        outfits.ForEach(d => d.Dress());
        var blades = new List<BladeDresser>();
        runtime.FindAll(blades);
        blades.ForEach(d => d.Dress());
    }
}
