namespace KnifeOrbit.Desktop.UI;

/// <summary>A text split into lines and colour runs, with each run's UTF-8 bytes and width at size 1.</summary>
internal sealed class RichTextLayout
{
    private RichTextLayout(List<Line> lines)
    {
        Lines = lines;
    }

    public List<Line> Lines { get; }

    public static RichTextLayout Build(string text, UIFont font)
    {
        var lines = new List<Line> { new() };
        foreach (var span in RichText.Parse(text))
        {
            var parts = span.Text.Split('\n');
            for (var i = 0; i < parts.Length; i++)
            {
                if (i > 0)
                {
                    lines.Add(new Line());
                }

                if (parts[i].Length > 0)
                {
                    var bytes = UIFont.Bytes(parts[i]);
                    var run = new Run(bytes, span.Color, font.Measure(bytes, MeasureSize) / MeasureSize);
                    lines[^1].Runs.Add(run);
                    lines[^1].Width += run.Width;
                }
            }
        }

        return new RichTextLayout(lines);
    }

    // Widths are measured once at this size and scaled: glyph advances and spacing both grow with the size.
    private const float MeasureSize = 64f;

    internal sealed class Line
    {
        public List<Run> Runs { get; } = [];

        /// <summary>Width at font size 1.</summary>
        public float Width { get; set; }
    }

    internal sealed record Run(byte[] Utf8, Rgba? Color, float Width);
}
