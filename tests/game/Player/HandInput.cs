using System.Numerics;

namespace KnifeOrbit.Game.Tests.Player;

/// <summary>An input device whose pointer, keys and touches the test sets by hand between frames.</summary>
internal sealed class HandInput : IInputDevice
{
    private static readonly Key[] allKeys = Enum.GetValues<Key>();

    private readonly HashSet<Key> held = [];

    public Vector2 Pointer { get; set; }

    public bool PointerDown { get; set; }

    /// <summary>Real touch points, first finger first; their ids are their indices.</summary>
    public List<Vector2> Touches { get; } = [];

    public HandInput Hold(Key key)
    {
        held.Add(key);
        return this;
    }

    public HandInput Release(Key key)
    {
        held.Remove(key);
        return this;
    }

    public void Sample(RawInput raw, double gameTime)
    {
        raw.PointerDown = PointerDown;
        raw.PointerPosition = Pointer;
        raw.TouchCount = Touches.Count;
        for (var i = 0; i < Touches.Count; i++)
        {
            raw.TouchIds[i] = i;
            raw.TouchPositions[i] = Touches[i];
        }

        foreach (var k in allKeys)
        {
            raw.SetKey(k, held.Contains(k));
        }
    }
}
