/*
 * Scales each float channel by 255, rounds it and clamps it to a byte: 0.5 gives 128, 1.2 gives
 * 255.
 */
using Raylib_cs;

namespace KnifeOrbit.Desktop;

internal static class Colors
{
    public static Color ToColor(Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
