using System.Numerics;

namespace KnifeOrbit.App.Tests.Window;

/// <summary>RGB pixels of a screen shot, and where pixels of a colour family lie.</summary>
internal sealed class Screenshot(byte[] rgb, int width, int height)
{
    public int Width => width;

    public int Height => height;

    /// <summary>Number and mean position of the pixels the test accepts.</summary>
    public (int Count, Vector2 Centroid) Find(Func<byte, byte, byte, bool> accept)
    {
        var count = 0;
        long sumX = 0, sumY = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = ((y * width) + x) * 3;
                if (accept(rgb[i], rgb[i + 1], rgb[i + 2]))
                {
                    count++;
                    sumX += x;
                    sumY += y;
                }
            }
        }

        return (count, count == 0 ? Vector2.Zero : new Vector2(sumX / (float)count, sumY / (float)count));
    }

    /// <summary>The colour at a pixel, from the top left.</summary>
    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = ((y * width) + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    /// <summary>Whether every pixel of the two shots is the same.</summary>
    public bool SameAs(Screenshot other) => width == other.Width && height == other.Height && rgb.AsSpan().SequenceEqual(other.Pixels);

    private byte[] Pixels => rgb;

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i + 2 < rgb.Length; i += 3)
        {
            seen.Add((rgb[i] << 16) | (rgb[i + 1] << 8) | rgb[i + 2]);
        }

        return seen.Count;
    }

    /// <summary>Strongly red, green or blue pixels: that channel well above both others.</summary>
    public static bool Red(byte r, byte g, byte b) => r > 90 && r > 2 * g && r > 2 * b;

    public static bool Green(byte r, byte g, byte b) => g > 90 && g > 2 * r && g > 1.6 * b;

    public static bool Blue(byte r, byte g, byte b) => b > 90 && b > 2 * r && b > 1.8 * g;
}
