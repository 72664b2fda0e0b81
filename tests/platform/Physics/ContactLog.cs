using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.Platform.Tests.Physics;

/// <summary>Keeps the names of the objects whose colliders began a trigger contact with its object.</summary>
public sealed class ContactLog : Component
{
    public List<string> Names { get; } = [];

    protected internal override void TriggerContact(Collider other) => Names.Add(other.Name);
}
