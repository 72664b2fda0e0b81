/*
 * Tests the catalogue of outfits and blades: which marks unlock them, how a choice is stored and
 * how the hero and knife take it on. xUnit makes a new instance for each test, so each has its own
 * in-memory store and runtime. A test earns marks or writes choices into the store, calls Launch
 * to load the first level, and then reads colours, sizes and active flags from the parts that Hero
 * and Knife left in the fields.
 */
using KnifeOrbit.Game.Looks;
using KnifeOrbit.Game.Records;
using KnifeOrbit.Platform.Rendering;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Tests.Looks;

/// <summary>Looks unlock by counts of marks, the choice is kept, and the rig and the knives wear it.</summary>
[Collection("Runtime")]
public sealed class LooksTests
{
    private readonly MemoryPersistentStore store = new();
    private readonly Runtime runtime;
    /// <summary>
    /// These fields are set when a level is built, so they can be read only after Launch and show
    /// the parts of the level built last.
    /// </summary>
    private MeshRenderer torso = null!;
    private MeshRenderer foot = null!;
    private SceneObject hat = null!;
    private SceneObject turban = null!;
    private MeshRenderer steel = null!;

    public LooksTests()
    {
        // The empty preloader takes index 0, which makes level01 scene 1, the one Launch loads.
        // The level names match those Earn uses for its keys.
        var source = new CodeSceneSource().Add("preloader", (_, _) => { });
        for (var i = 1; i <= 4; i++)
        {
            source.Add($"level{i:00}", (rt, roots) => { roots.Add(Hero(rt)); roots.Add(Knife(rt)); });
        }

        runtime = new Runtime(source, 1);
        runtime.Services.Set<IPersistentStore>(store);
    }

    /// <summary>
    /// Each row gives the crowns and clocks earned and the indices of the outfits and blades they
    /// open. Two crowns open outfit 1, and two clocks open blade 1 but not yet outfit 2, which the
    /// last row's third clock helps to open.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 0 }, new[] { 0 })]
    [InlineData(2, 0, new[] { 0, 1 }, new[] { 0 })]
    [InlineData(2, 2, new[] { 0, 1 }, new[] { 0, 1 })] // three clocks for the nomad: two are not enough
    [InlineData(4, 3, new[] { 0, 1, 2 }, new[] { 0, 1, 2 })]
    public void Each_look_unlocks_at_its_counts_of_crowns_and_clocks(int crowns, int clocks, int[] outfits, int[] blades)
    {
        var marks = (crowns, clocks);
        Assert.Equal(outfits, Enumerable.Range(0, LooksCatalog.Outfits.Count).Where(i => LooksCatalog.IsUnlocked(marks, LooksCatalog.Outfits[i].Crowns, LooksCatalog.Outfits[i].Clocks)));
        Assert.Equal(blades, Enumerable.Range(0, LooksCatalog.Blades.Count).Where(i => LooksCatalog.IsUnlocked(marks, LooksCatalog.Blades[i].Crowns, LooksCatalog.Blades[i].Clocks)));
    }

    [Fact]
    public void A_locked_look_is_refused_an_unlocked_one_is_kept_and_the_live_rig_and_knives_wear_it_at_once()
    {
        // Two crowns and three clocks are enough for outfit 2 but not for outfit 3, and the
        // refused choice must leave the store without a key.
        Earn(crowns: 2, clocks: 3);
        Launch();
        Assert.False(LooksCatalog.Choose(runtime, outfit: true, 3));
        Assert.False(store.HasKey(LooksCatalog.OutfitKey));

        Assert.True(LooksCatalog.Choose(runtime, outfit: true, 2));
        Assert.True(LooksCatalog.Choose(runtime, outfit: false, 1));
        Assert.Equal((2, 1), (store.GetInt(LooksCatalog.OutfitKey), store.GetInt(LooksCatalog.BladeKey)));
        var nomad = LooksCatalog.Outfits[2];
        // No frame runs between the choice and these checks, so Choose itself must have dressed
        // the live objects.
        Assert.Equal((nomad.Shirt, nomad.Boots), (torso.Color, foot.Color));
        Assert.Equal((false, true), (hat.ActiveSelf, turban.ActiveSelf));
        Assert.Equal(LooksCatalog.Blades[1].Steel, steel.Color);
        // The 0.7 is the depth that Knife gives the body; the blade's Length multiplies it.
        Assert.Equal(0.7f * LooksCatalog.Blades[1].Length, steel.Size.Z, 4);

        // The next launch reads the choice from the store.
        var again = new LooksTests(store);
        again.Launch();
        Assert.Equal((nomad.Shirt, true), (again.torso.Color, again.turban.ActiveSelf));
    }

    [Fact]
    public void A_stored_choice_that_is_not_unlocked_is_worn_as_the_first_look()
    {
        // With no marks earned only look 0 is open, so both stored numbers are worn as 0.
        store.SetInt(LooksCatalog.OutfitKey, 4);
        store.SetInt(LooksCatalog.BladeKey, 99);
        Launch();
        Assert.Equal(new WornLooks(0, 0), LooksCatalog.Worn(runtime));
        Assert.Equal((LooksCatalog.Outfits[0].Shirt, false, false), (torso.Color, hat.ActiveSelf, turban.ActiveSelf));
    }

    /// <summary>
    /// Stands for a second launch of the game: it has a runtime and a store of its own, with the
    /// saved values copied in. It is private because xUnit wants a single public constructor.
    /// </summary>
    private LooksTests(MemoryPersistentStore store)
        : this()
    {
        foreach (var (key, value) in store.Snapshot())
        {
            this.store.SetInt(key, value);
        }
    }

    /// <summary>
    /// Crowns and clocks are both dealt out from level01 on, so one level can carry both: 2 crowns
    /// and 3 clocks mark levels 1 and 2 with both and level 3 with a clock only.
    /// </summary>
    private void Earn(int crowns, int clocks)
    {
        for (var i = 1; i <= crowns; i++)
        {
            store.SetInt(SkillRecords.CrownKey($"level{i:00}"), 1);
        }

        for (var i = 1; i <= clocks; i++)
        {
            store.SetInt(SkillRecords.ClockKey($"level{i:00}"), 1);
        }
    }

    private void Launch()
    {
        runtime.LoadSceneNow(1);
        runtime.Frame(1 / 60f);
    }

    private SceneObject Hero(Runtime rt)
    {
        var root = new SceneObject(rt, "Player");
        var character = Child(rt, "Character", root);
        torso = Child(rt, "Torso", character).AddComponent<MeshRenderer>();
        foot = Child(rt, "Foot", character).AddComponent<MeshRenderer>();
        var pieces = Child(rt, "HeadPieces", character);
        hat = Child(rt, "PointedHat", pieces);
        turban = Child(rt, "Turban", pieces);
        // Both pieces start switched off, so one found active after Launch was switched on by the
        // dresser.
        hat.SetActive(false);
        turban.SetActive(false);
        var dresser = new OutfitDresser();
        // The private field is filled before the dresser joins the object, so it is already there
        // when the component first runs. Renaming the field breaks this line at run time.
        typeof(OutfitDresser).GetField("headPieces", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(dresser, pieces);
        root.AddComponent(dresser);
        return root;
    }

    private SceneObject Knife(Runtime rt)
    {
        var knife = new SceneObject(rt, "Knife");
        var body = Child(rt, "Body", knife);
        steel = body.AddComponent<MeshRenderer>();
        // The depth of 0.7 is the base that the test of the chosen blade multiplies by its Length.
        steel.Size = new System.Numerics.Vector3(0.1f, 0.04f, 0.7f);
        var dresser = new BladeDresser();
        typeof(BladeDresser).GetField("body", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(dresser, steel);
        knife.AddComponent(dresser);
        return knife;
    }

    private static SceneObject Child(Runtime rt, string name, SceneObject parent)
    {
        var o = new SceneObject(rt, name);
        o.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        return o;
    }
}
