using System.Numerics;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Platform.Shell;

/// <summary>
/// Where a menu page goes on a screen of a given size: a centred panel with the title and one row per item.
/// The text scales with the window like the rest of the UI but never below <see cref="MinFontSize"/> pixels,
/// and the panel shrinks its rows before it would leave a short window.
/// </summary>
public sealed class MenuLayout
{
    public const float MinFontSize = 14f;

    private const float PreferredFontSize = 30f;
    private const float SmallScreenFontSize = 18f;
    private const float RowHeight = 1.8f;
    private const float TightRowHeight = 1.45f;
    private const float TitleRows = 1.6f;

    private readonly List<PixelRect> rows = [];

    public PixelRect Panel { get; private set; }

    public PixelRect Title { get; private set; }

    /// <summary>Text height in screen pixels.</summary>
    public float FontSize { get; private set; }

    public int RowCount => rows.Count;

    public void Place(Vector2 screen, int rowCount)
    {
        var scale = ScreenRect.ScaleFor(screen);
        var margin = MathF.Max(8f, 24f * scale);
        var font = MathF.Max(SmallScreenFontSize, PreferredFontSize * scale);
        var room = screen.Y - (2f * margin);
        var units = (RowHeight * (rowCount + TitleRows)) + 1f;
        var fit = room / units;
        var spacing = RowHeight;
        if (fit < MinFontSize)
        {
            // Text at its smallest still too tall: the rows close up (down to a limit) before the panel leaves the window.
            spacing = Math.Clamp(((room / MinFontSize) - 1f) / (rowCount + TitleRows), TightRowHeight, RowHeight);
            units = (spacing * (rowCount + TitleRows)) + 1f;
        }

        font = MathF.Max(MinFontSize, MathF.Min(font, fit));
        FontSize = font;

        var rowHeight = font * spacing;
        var pad = font * 0.5f;
        var width = MathF.Min(screen.X - (2f * margin), font * 20f);
        var height = units * font;
        Panel = new PixelRect((screen.X - width) / 2f, (screen.Y - height) / 2f, width, height);
        Title = new PixelRect(Panel.X + pad, Panel.Y + pad, width - (2f * pad), font * spacing * TitleRows);
        rows.Clear();
        var top = Title.Y + Title.Height;
        for (var i = 0; i < rowCount; i++)
        {
            rows.Add(new PixelRect(Panel.X + pad, top + (i * rowHeight), width - (2f * pad), rowHeight * 0.9f));
        }
    }

    public PixelRect Row(int index) => rows[index];

    /// <summary>The bar of a slider row: the right part of the row, leaving room for the value after it.</summary>
    public PixelRect SliderTrack(int index)
    {
        var row = rows[index];
        var left = row.X + (row.Width * 0.5f);
        var right = row.X + row.Width - (FontSize * 4.4f);
        var height = MathF.Max(4f, FontSize * 0.35f);
        return new PixelRect(left, row.Y + ((row.Height - height) / 2f), MathF.Max(right - left, FontSize), height);
    }

    /// <summary>The row under a point, or −1.</summary>
    public int RowAt(Vector2 point)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].Contains(point))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The slider amount for a point's x on a row's bar, in [0, 1].</summary>
    public float AmountAt(int index, Vector2 point)
    {
        var track = SliderTrack(index);
        return Math.Clamp((point.X - track.X) / track.Width, 0f, 1f);
    }
}
