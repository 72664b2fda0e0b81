namespace KnifeOrbit.Platform.Shell;

/// <summary>A titled list of items with one selected; up and down move the selection round the list.</summary>
public sealed class MenuPage
{
    public MenuPage(string title, IReadOnlyList<MenuItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentOutOfRangeException.ThrowIfZero(items.Count);
        Title = title;
        Items = items;
    }

    public string Title { get; }

    /// <summary>How the page is laid out: a list of rows, or stations grouped under headings.</summary>
    public MenuPageStyle Style { get; init; }

    /// <summary>A line under the title; empty when there is none.</summary>
    public Func<string>? Caption { get; init; }

    /// <summary>Told each time the page is shown, to bring what its items show up to date.</summary>
    public Action? Shown { get; init; }

    public IReadOnlyList<MenuItem> Items { get; }

    /// <summary>A list whose rows have room for a detail line under the label (a shop's levels and prices).</summary>
    public bool HasDetailLines
    {
        get
        {
            if (Style != MenuPageStyle.List)
            {
                return false;
            }

            for (var i = 0; i < Items.Count; i++)
            {
                if (Items[i].HasDetail)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public int Selected { get; set; }

    public MenuItem SelectedItem => Items[Selected];

    public void Move(int delta) => Selected = (((Selected + delta) % Items.Count) + Items.Count) % Items.Count;

    public int IndexOf(string label)
    {
        for (var i = 0; i < Items.Count; i++)
        {
            if (Items[i].Label == label)
            {
                return i;
            }
        }

        return -1;
    }
}
