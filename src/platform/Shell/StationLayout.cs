using System.Numerics;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Platform.Shell;

/// <summary>
/// Where a page of stations goes on a screen: one line of stations per heading, left to right, the lines one under
/// the other in the order of the items; items without a heading are buttons in a row under the lines. Scales with
/// the window like the rest of the UI.
/// </summary>
public sealed class StationLayout
{
    private readonly List<PixelRect> cells = [];
    private readonly List<int> line = [];
    private readonly List<PixelRect> headings = [];
    private readonly List<string> headingNames = [];

    public PixelRect Panel { get; private set; }

    public PixelRect Title { get; private set; }

    public PixelRect Caption { get; private set; }

    public float FontSize { get; private set; }

    /// <summary>The radius of a station's disc in screen pixels.</summary>
    public float Radius { get; private set; }

    public int HeadingCount => headings.Count;

    public PixelRect Heading(int index) => headings[index];

    public string HeadingName(int index) => headingNames[index];

    /// <summary>The box of an item: a station's whole cell (disc, marks and line under it), or a button.</summary>
    public PixelRect Cell(int index) => cells[index];

    /// <summary>The line of stations an item is on; one more than the last line for a button.</summary>
    public int Line(int index) => line[index];

    public bool IsStation(int index) => line[index] < headings.Count;

    /// <summary>The centre of a station's disc.</summary>
    public Vector2 Centre(int index)
    {
        var c = cells[index];
        return new Vector2(c.X + (c.Width / 2f), c.Y + Radius + (FontSize * 0.2f));
    }

    public void Place(Vector2 screen, MenuPage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        var items = page.Items;
        var scale = ScreenRect.ScaleFor(screen);
        var margin = MathF.Max(8f, 24f * scale);
        FontSize = MathF.Max(MenuLayout.MinFontSize, 22f * scale);
        Panel = new PixelRect(margin, margin, screen.X - (2f * margin), screen.Y - (2f * margin));
        Title = new PixelRect(Panel.X, Panel.Y + (FontSize * 0.4f), Panel.Width, FontSize * 2f);
        Caption = new PixelRect(Panel.X, Title.Y + Title.Height, Panel.Width, FontSize * 1.4f);

        headings.Clear();
        headingNames.Clear();
        line.Clear();
        cells.Clear();
        var widest = 1;
        var inLine = 0;
        var buttons = 0;
        foreach (var item in items)
        {
            if (item.Group.Length == 0)
            {
                buttons++;
                continue;
            }

            if (headingNames.Count == 0 || headingNames[^1] != item.Group)
            {
                headingNames.Add(item.Group);
                inLine = 0;
            }

            widest = Math.Max(widest, ++inLine);
        }

        var lines = headingNames.Count;
        var top = Caption.Y + Caption.Height;
        var buttonHeight = FontSize * 2.2f;
        var bottom = Panel.Y + Panel.Height - (buttons > 0 ? buttonHeight + (FontSize * 0.8f) : 0f);
        var lineHeight = lines > 0 ? (bottom - top) / lines : 0f;
        var headingHeight = FontSize * 1.5f;
        var cellWidth = (Panel.Width - (FontSize * 2f)) / widest;
        Radius = MathF.Max(8f, MathF.Min(cellWidth * 0.3f, (lineHeight - headingHeight - (FontSize * 3.2f)) / 2f));
        for (var i = 0; i < lines; i++)
        {
            headings.Add(new PixelRect(Panel.X + FontSize, top + (i * lineHeight), Panel.Width - (2f * FontSize), headingHeight));
        }

        var currentLine = -1;
        var buttonWidth = MathF.Min(FontSize * 10f, Panel.Width / Math.Max(1, buttons));
        var buttonsLeft = Panel.X + ((Panel.Width - (buttonWidth * buttons)) / 2f);
        var button = 0;
        inLine = 0;
        foreach (var item in items)
        {
            if (item.Group.Length == 0)
            {
                line.Add(lines);
                cells.Add(new PixelRect(buttonsLeft + (button * buttonWidth) + (FontSize * 0.3f), bottom + (FontSize * 0.4f), buttonWidth - (FontSize * 0.6f), buttonHeight));
                button++;
                continue;
            }

            if (currentLine < 0 || headingNames[currentLine] != item.Group)
            {
                currentLine++;
                inLine = 0;
            }

            var y = headings[currentLine].Y + headingHeight;
            line.Add(currentLine);
            cells.Add(new PixelRect(Panel.X + FontSize + (inLine * cellWidth), y, cellWidth, lineHeight - headingHeight));
            inLine++;
        }
    }

    /// <summary>The item under a point, or −1.</summary>
    public int ItemAt(Vector2 point)
    {
        for (var i = 0; i < cells.Count; i++)
        {
            if (cells[i].Contains(point))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The item a direction leads to from <paramref name="from"/>: left and right along the items' order, up and
    /// where nothing lies that way.
    /// </summary>
    public int Neighbour(int from, MenuCommand direction)
    {
        if (from < 0 || from >= cells.Count)
        {
            return 0;
        }

        switch (direction)
        {
            case MenuCommand.Left:
                return Math.Max(0, from - 1);
            case MenuCommand.Right:
                return Math.Min(cells.Count - 1, from + 1);
            case MenuCommand.Up:
            case MenuCommand.Down:
                var target = line[from] + (direction == MenuCommand.Up ? -1 : 1);
                var best = from;
                var bestDistance = float.MaxValue;
                var x = cells[from].X + (cells[from].Width / 2f);
                for (var i = 0; i < cells.Count; i++)
                {
                    var distance = MathF.Abs(cells[i].X + (cells[i].Width / 2f) - x);
                    if (line[i] == target && distance < bestDistance)
                    {
                        (best, bestDistance) = (i, distance);
                    }
                }

                return best;
            default:
                return from;
        }
    }
}
