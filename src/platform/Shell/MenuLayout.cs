using System.Numerics;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Platform.Shell;

/// <summary>
/// Where a menu page goes on a screen of a given size: a centred panel with the title and one row per item.
/// The text scales with the window like the rest of the UI but never below <see cref="MinFontSize"/> pixels,
/// and the panel shrinks its rows before it would leave a short window. A page with detail lines gets taller rows
/// and a wider panel, with the detail on a line of its own under the label, so that a long detail never runs
/// into its label however narrow the window.
/// </summary>
public sealed class MenuLayout
{
    public const float MinFontSize = 14f;

    private const float PreferredFontSize = 30f;
    private const float SmallScreenFontSize = 18f;
    private const float RowHeight = 1.8f;
    private const float DetailRowHeight = 2.6f;
    private const float TightRowHeight = 1.45f;

    /// <summary>A detail line's text height, as a share of <see cref="FontSize"/>.</summary>
    public const float DetailTextShare = 0.75f;
    private const float TitleRows = 1.6f;

    private readonly List<PixelRect> rows = [];

    public PixelRect Panel { get; private set; }

    public PixelRect Title { get; private set; }

    /// <summary>Text height in screen pixels.</summary>
    public float FontSize { get; private set; }

    public int RowCount => rows.Count;

    /// <summary>Whether the rows have a detail line under the label (<see cref="DetailLine"/>).</summary>
    public bool HasDetailLines { get; private set; }

    /// <summary>Places <paramref name="page"/>: its rows, with detail lines when it has them.</summary>
    public void Place(Vector2 screen, MenuPage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        Place(screen, page.Items.Count, page.HasDetailLines);
    }

    public void Place(Vector2 screen, int rowCount, bool detailLines = false)
    {
        var scale = ScreenRect.ScaleFor(screen);
        var margin = MathF.Max(8f, 24f * scale);
        var font = MathF.Max(SmallScreenFontSize, PreferredFontSize * scale);
        var room = screen.Y - (2f * margin);
        var itemRow = detailLines ? DetailRowHeight : RowHeight;
        var units = (itemRow * rowCount) + (RowHeight * TitleRows) + 1f;
        var fit = room / units;
        var squeeze = 1f;
        if (fit < MinFontSize)
        {
            // Text at its smallest still too tall: the rows close up (down to a limit) before the panel leaves the window.
            squeeze = Math.Clamp(((room / MinFontSize) - 1f) / (units - 1f), TightRowHeight / RowHeight, 1f);
            itemRow *= squeeze;
            units = (itemRow * rowCount) + (RowHeight * squeeze * TitleRows) + 1f;
        }

        font = MathF.Max(MinFontSize, MathF.Min(font, fit));
        FontSize = font;
        HasDetailLines = detailLines;

        var rowHeight = font * itemRow;
        var pad = font * 0.5f;
        var width = MathF.Min(screen.X - (2f * margin), font * (detailLines ? 24f : 20f));
        var height = units * font;
        Panel = new PixelRect((screen.X - width) / 2f, (screen.Y - height) / 2f, width, height);
        Title = new PixelRect(Panel.X + pad, Panel.Y + pad, width - (2f * pad), font * RowHeight * squeeze * TitleRows);
        rows.Clear();
        var top = Title.Y + Title.Height;
        for (var i = 0; i < rowCount; i++)
        {
            rows.Add(new PixelRect(Panel.X + pad, top + (i * rowHeight), width - (2f * pad), rowHeight * 0.9f));
        }
    }

    public PixelRect Row(int index) => rows[index];

    /// <summary>Where a row's label goes: the whole row, or its upper line when the rows have detail lines.</summary>
    public PixelRect LabelLine(int index)
    {
        var row = rows[index];
        return HasDetailLines ? new PixelRect(row.X, row.Y + (FontSize * 0.1f), row.Width, FontSize * 1.2f) : row;
    }

    /// <summary>Where a row's detail goes when the rows have detail lines: under the label, not touching it.</summary>
    public PixelRect DetailLine(int index)
    {
        var label = LabelLine(index);
        var top = label.Y + label.Height;
        return new PixelRect(label.X, top, label.Width, FontSize * DetailTextShare * 1.25f);
    }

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
