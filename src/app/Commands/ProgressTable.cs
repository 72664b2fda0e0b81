/*
 * Collects rows of text cells and prints them as aligned columns. The constructor fixes the
 * columns and their alignment, Add stores rows, and WriteTo measures widths only when called, so
 * rows added after a print appear in the next one.
 */
using System.Text;

namespace KnifeOrbit.App.Commands;

/// <summary>A plain text table: a header, a rule, and columns padded to their widest cell.</summary>
internal sealed class ProgressTable
{
    private readonly string[] headers;
    private readonly bool[] rightAligned;
    private readonly List<string[]> rows = [];

    public ProgressTable(params (string Header, bool RightAligned)[] columns)
    {
        headers = columns.Select(c => c.Header).ToArray();
        rightAligned = columns.Select(c => c.RightAligned).ToArray();
    }

    public int RowCount => rows.Count;

    public void Add(params string[] cells)
    {
        // WriteTo and WriteRow index headers, widths and alignment by the same column number, so a
        // row of another length is refused here rather than failing during printing.
        if (cells.Length != headers.Length)
        {
            throw new ArgumentException($"A row of this table has {headers.Length} cells, not {cells.Length}.", nameof(cells));
        }

        rows.Add(cells);
    }

    public void WriteTo(TextWriter output)
    {
        var widths = new int[headers.Length];
        for (var c = 0; c < headers.Length; c++)
        {
            // Max throws on an empty sequence of numbers, so a table without rows falls back to
            // its header widths. A header of 6 characters over cells of 1 and 3 gives 6.
            widths[c] = Math.Max(headers[c].Length, rows.Count == 0 ? 0 : rows.Max(r => r[c].Length));
        }

        WriteRow(output, headers, widths);
        WriteRow(output, widths.Select(w => new string('-', w)).ToArray(), widths);
        foreach (var row in rows)
        {
            WriteRow(output, row, widths);
        }
    }

    private void WriteRow(TextWriter output, string[] cells, int[] widths)
    {
        var line = new StringBuilder();
        for (var c = 0; c < cells.Length; c++)
        {
            if (c > 0)
            {
                line.Append("  ");
            }

            line.Append(rightAligned[c] ? cells[c].PadLeft(widths[c]) : cells[c].PadRight(widths[c]));
        }

        // Drops the padding after the last left-aligned cell, so lines have no trailing spaces.
        output.WriteLine(line.ToString().TrimEnd());
    }
}
