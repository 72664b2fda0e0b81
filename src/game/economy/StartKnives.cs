using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Economy;

/// <summary>
/// Hands the ring the knives the starting-knife upgrade has bought, in the ring's own way: new knives are put
/// where the ring is on its first frame, and the ring takes them as it takes any knife that touches it. It never
/// hands so many that the ring could not take every knife lying in the level: a full ring leaves knives behind.
/// </summary>
public sealed class StartKnives : Component
{
    [Setting]
    private KnivesRing? ring;

    [Setting]
    private ObjectTemplate? knife;

    /// <summary>Knives put at the ring at the start.</summary>
    public int Given { get; private set; }

    protected override void BeforeFirstFrame()
    {
        if (!Exists(ring) || knife is null || Runtime.Services.Find<IPersistentStore>() is not { } store)
        {
            return;
        }

        var loose = new List<Knife>();
        Runtime.FindAll(loose);
        var room = (int)MathF.Floor(ring.maxKnivesCount) - loose.Count(k => !k.IsUsed);
        var count = Math.Clamp(EconomyTable.StartKnives(Upgrades.Level(store, UpgradeKind.StartKnife)), 0, Math.Max(0, room));
        for (var i = 0; i < count; i++)
        {
            var placed = Instantiate(knife);
            placed.Transform.Position = ring.Transform.Position;
        }

        Given = count;
    }
}
