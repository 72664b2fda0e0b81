using System.Numerics;
using System.Text;
using Raylib_cs;

namespace KnifeOrbit.Desktop.UI;

/// <summary>
/// The UI's font: a system sans-serif loaded large and filtered so that it scales smoothly, with Latin and
/// Cyrillic letters; Raylib's built-in font when none is found. Texts are drawn from cached UTF-8 bytes.
/// </summary>
internal sealed class UIFont
{
    private const int BaseSize = 64;

    private static readonly string[] candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
    ];

    private Font font;
    private bool owned;
    private bool loaded;

    public void Load()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        font = Raylib.GetFontDefault();
        foreach (var path in candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            var codepoints = Codepoints();
            var f = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(f) && f.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                font = f;
                owned = true;
                break;
            }
        }
    }

    public void Unload()
    {
        if (owned)
        {
            Raylib.UnloadFont(font);
        }

        owned = false;
        loaded = false;
    }

    /// <summary>Null-terminated UTF-8 of a text, for the pointer overloads that do not allocate.</summary>
    public static byte[] Bytes(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        return bytes;
    }

    public static float Spacing(float size) => size / 20f;

    public unsafe float Measure(byte[] utf8, float size)
    {
        fixed (byte* p = utf8)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X;
        }
    }

    public unsafe void Draw(byte[] utf8, Vector2 position, float size, Color color)
    {
        fixed (byte* p = utf8)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, position, size, Spacing(size), color);
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }

        for (var c = 0x400; c <= 0x45F; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2606]);
        return [.. list];
    }
}
