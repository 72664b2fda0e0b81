using System.Numerics;

namespace KnifeOrbit.Platform.Physics;

/// <summary>Project-wide physics settings: gravity, the step length, the fall limit and which layers collide.</summary>
public sealed class PhysicsSettings
{
    private readonly uint[] collides = new uint[32];

    public PhysicsSettings()
    {
        // A plain loop: this runs at start, where the first vectorised fill costs more than the whole loop.
        for (var i = 0; i < collides.Length; i++)
        {
            collides[i] = uint.MaxValue;
        }
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public float FixedDelta { get; set; } = 0.02f;

    /// <summary>A dynamic body whose object falls below this height has left the world: the object is
    /// destroyed, so that debris falling past the edge of a level is not simulated for ever.</summary>
    public float FallLimit { get; set; } = float.NegativeInfinity;

    public string[] LayerNames { get; } = new string[32];

    /// <summary>Counts changes of the matrix, so that the world can judge its pairs again.</summary>
    internal int Version { get; private set; }

    public bool LayersCollide(int a, int b) => (collides[a] & (1u << b)) != 0;

    public void SetLayersCollide(int a, int b, bool value)
    {
        Version++;
        if (value)
        {
            collides[a] |= 1u << b;
            collides[b] |= 1u << a;
        }
        else
        {
            collides[a] &= ~(1u << b);
            collides[b] &= ~(1u << a);
        }
    }

    /// <summary>The layer with this name, or −1.</summary>
    public int LayerOf(string name) => Array.IndexOf(LayerNames, name);

    /// <summary>The layer named "Ground", or layer 8 when none is: what bodies rest on and agents walk.</summary>
    public int GroundLayer => LayerOf("Ground") is var named and >= 0 ? named : 8;
}
