using System.Numerics;
using System.Text;
using Raylib_cs;

namespace KnifeOrbit.Desktop.UI;

/// <summary>
/// The UI's font: a system sans-serif loaded large and filtered so that it scales smoothly, with Latin and
/// Cyrillic letters; Raylib's built-in font when none is found. Texts are drawn from cached UTF-8 bytes.
/// </summary>
internal sealed unsafe class UIFont
{
    private const int BaseSize = 64;

    // Space round each letter in the atlas, as the renderer's own loading of a font file leaves.
    private const int GlyphPadding = 4;

    private static Task<Letters?>? preparing;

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

    /// <summary>
    /// Starts drawing the letters on another thread, for the next <see cref="Load"/> to take: reading the font
    /// file and drawing a few hundred letters takes a good part of a first frame, and only the texture made
    /// from them needs the window.
    /// </summary>
    public static void Prepare() => preparing ??= Task.Run(DrawLetters);

    public void Load()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        font = Raylib.GetFontDefault();
        if (Interlocked.Exchange(ref preparing, null) is { } prepared && prepared.GetAwaiter().GetResult() is { } letters)
        {
            var f = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = letters.Count,
                GlyphPadding = GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(letters.Atlas),
                Recs = letters.Recs,
                Glyphs = letters.Glyphs,
            };
            Raylib.UnloadImage(letters.Atlas);
            if (Raylib.IsFontValid(f))
            {
                Adopt(f);
                return;
            }

            Raylib.UnloadFont(f);
        }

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
                Adopt(f);
                break;
            }
        }
    }

    private void Adopt(Font loadedFont)
    {
        Raylib.SetTextureFilter(loadedFont.Texture, TextureFilter.Bilinear);
        font = loadedFont;
        owned = true;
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

    // What the renderer's loading of a font file does before it makes the texture, step for step, so that the
    // texture is the same.
    private static Letters? DrawLetters()
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            var size = 0;
            var data = Raylib.LoadFileData(path, ref size);
            if (data == null)
            {
                continue;
            }

            var codepoints = Codepoints();
            GlyphInfo* glyphs;
            fixed (int* points = codepoints)
            {
                glyphs = Raylib.LoadFontData(data, size, BaseSize, points, codepoints.Length, FontType.Default);
            }

            Raylib.UnloadFileData(data);
            if (glyphs == null)
            {
                continue;
            }

            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }

            return new Letters(glyphs, recs, atlas, codepoints.Length);
        }

        return null;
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

    /// <summary>A font's letters drawn into one picture, waiting for their texture.</summary>
    private sealed class Letters(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count)
    {
        public GlyphInfo* Glyphs => glyphs;

        public Rectangle* Recs => recs;

        public Image Atlas => atlas;

        public int Count => count;
    }
}
