using System.Numerics;

namespace KnifeOrbit.Platform.Input;

/// <summary>What an input device reports at one sample: the raw state, with no frame-to-frame history.</summary>
public sealed class RawInput
{
    public const int MaxTouches = 10;

    /// <summary>The widest and tallest screen, in pixels, that input positions and window sizes may name.</summary>
    public const int MaxScreenPixels = 16384;

    public Vector2 PointerPosition { get; set; }

    public bool PointerDown { get; set; }

    /// <summary>Positions of real touch points (mouse excluded), by finger id order.</summary>
    public Vector2[] TouchPositions { get; } = new Vector2[MaxTouches];

    public int[] TouchIds { get; } = new int[MaxTouches];

    public int TouchCount { get; set; }

    /// <summary>A gamepad stick in [−1, 1] on both axes, +Y up.</summary>
    public Vector2 Stick { get; set; }

    // Sized by the last key rather than by listing the enum's values, which reads its metadata at start.
    public bool[] Keys { get; } = new bool[(int)Key.PadStart + 1];

    public void SetKey(Key key, bool down) => Keys[(int)key] = down;
}
