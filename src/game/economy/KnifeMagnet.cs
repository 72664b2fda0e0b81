using System.Numerics;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Economy;

/// <summary>
/// With the magnet upgrade, knives lying within its reach outside the ring slide towards the ring until they
/// touch it, and the ring takes them as usual. Without the upgrade it does nothing.
/// </summary>
public sealed class KnifeMagnet : Component
{
    [Setting]
    private KnivesRing? ring;

    [Setting]
    private float pullSpeed = 6f;

    private readonly List<Knife> knives = [];
    private float reach;

    public float Reach => reach;

    protected override void BeforeFirstFrame()
    {
        var store = Runtime.Services.Find<IPersistentStore>();
        reach = store is null ? 0f : EconomyTable.MagnetReach(Upgrades.Level(store, UpgradeKind.Magnet));
    }

    protected override void EveryFrame()
    {
        if (reach <= 0f || !Exists(ring) || !ring.TakesAnotherKnife)
        {
            return;
        }

        var centre = ring.Transform.Position;
        var outer = ring.CurrentRingRadius + reach;
        var step = pullSpeed * Time.Delta;
        knives.Clear();
        Runtime.FindAll(knives);
        foreach (var knife in knives)
        {
            if (knife.IsUsed)
            {
                continue;
            }

            var position = knife.Transform.Position;
            var offset = new Vector3(centre.X - position.X, 0f, centre.Z - position.Z);
            var distance = offset.Length();
            if (distance <= ring.CurrentRingRadius * 0.5f || distance > outer)
            {
                continue;
            }

            knife.Transform.Position = position + (offset / distance * MathF.Min(step, distance));
        }
    }
}
