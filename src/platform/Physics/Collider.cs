using System.Numerics;

namespace KnifeOrbit.Platform.Physics;

/// <summary>A shape on a scene object that takes part in physics and trigger contacts.</summary>
public abstract class Collider : Component
{
    [Setting]
    protected Vector3 center;

    [Setting]
    protected bool isTrigger;

    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }
}
