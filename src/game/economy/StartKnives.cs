using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Economy;

/// <summary>
/// Hands the ring the knives the starting-knife upgrade has bought, in the ring's own way: new knives are put
/// where the ring is on its first frame, and the ring takes them as it takes any knife that touches it, up to
/// its most. The level's own knives are still there to take as the ring throws and makes room; keeping room for
/// all of them would hand nothing on most levels, which lay more knives than a ring holds.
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

        var count = Math.Clamp(EconomyTable.StartKnives(Upgrades.Level(store, UpgradeKind.StartKnife)), 0, Math.Max(0, (int)MathF.Floor(ring.maxKnivesCount)));
        for (var i = 0; i < count; i++)
        {
            var placed = Instantiate(knife);
            placed.Transform.Position = ring.Transform.Position;
        }

        Given = count;
    }
}
