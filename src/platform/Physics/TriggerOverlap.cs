namespace KnifeOrbit.Platform.Physics;

/// <summary>Two colliders found overlapping, at least one of them a trigger, and the step that last saw them.</summary>
internal struct TriggerOverlap
{
    public Collider A;
    public Collider B;
    public int Stamp;

    public TriggerOverlap(Collider a, Collider b, int stamp)
    {
        A = a;
        B = b;
        Stamp = stamp;
    }
}
