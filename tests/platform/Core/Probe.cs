/*
 * Turns a component's lifecycle calls into text, so a test can assert which ones came and in what
 * order. Probes given the same Journal list interleave their entries there, told apart by Label,
 * and the two callbacks let a test act from inside a call.
 */
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Platform.Tests.Core;

/// <summary>Records every moment it receives, as "label:moment", into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "?";

    public Action<Probe>? OnEveryFrame { get; set; }

    protected internal override void Created() => Journal.Add($"{Label}:created");

    protected internal override void Activated() => Journal.Add($"{Label}:activated");

    public Action<Probe>? OnDeactivated { get; set; }

    protected internal override void Deactivated()
    {
        Journal.Add($"{Label}:deactivated");
        // The entry is written first, so whatever the callback causes is journaled after it.
        OnDeactivated?.Invoke(this);
    }

    protected internal override void BeforeFirstFrame() => Journal.Add($"{Label}:start");

    protected internal override void EveryFrame()
    {
        Journal.Add($"{Label}:frame");
        OnEveryFrame?.Invoke(this);
    }

    protected internal override void EveryPhysicsStep() => Journal.Add($"{Label}:physics");

    protected internal override void AfterEveryFrame() => Journal.Add($"{Label}:late");

    protected internal override void EveryUIFrame() => Journal.Add($"{Label}:ui");

    protected internal override void TriggerContact(Collider other) => Journal.Add($"{Label}:contact");
}
