/*
 * Draw paints up to three independent messages in a fixed order, so the failure panel covers the
 * camera notice where they overlap, and the debug line lands on top of both. DrawFailure and
 * DrawDebugLine each keep their last built text in fields beside the values it was built from, and
 * compare those values on each call before drawing. Wrap does the line breaking for the failure
 * panel and measures with the same font size that is used to draw.
 */
using System.Globalization;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// The host's own text over the game: a scene that could not be loaded, a scene without a camera, and the
/// debug line while F1 is on. Texts are rebuilt only when what they show changes.
/// </summary>
internal sealed class MessageOverlay
{
    private const int FontSize = 20;
    private const int Margin = 16;

    private readonly List<string> failureLines = [];
    private Exception? shownFailure;
    private int wrappedWidth;
    private string debugText = string.Empty;
    /// <summary>
    /// Starts at -1, which no real count equals, so the first debug draw builds the text.
    /// </summary>
    private int debugFps = -1;
    private int debugObjects = -1;

    /// <param name="canSee">False when the scene has shapes to draw but no main camera to draw them from.</param>
    public void Draw(Runtime runtime, bool canSee, bool debugOn, int width, int height)
    {
        if (!canSee)
        {
            const string text = "No main camera in this scene";
            var w = Raylib.MeasureText(text, FontSize);
            Raylib.DrawText(text, (width - w) / 2, height / 2, FontSize, new Color(40, 50, 70, 255));
        }

        if (runtime.SceneLoadFailure is { } failure)
        {
            DrawFailure(failure, width);
        }

        if (debugOn)
        {
            DrawDebugLine(runtime, height);
        }
    }

    private void DrawFailure(Exception failure, int width)
    {
        // Compares by identity, so a new exception with the same message still rewraps; the width
        // counts too, because the line breaks depend on it.
        if (!ReferenceEquals(failure, shownFailure) || wrappedWidth != width)
        {
            shownFailure = failure;
            wrappedWidth = width;
            failureLines.Clear();
            failureLines.Add("The scene could not be loaded; the previous scene goes on:");
            // One margin outside the box and one inside it on each side: a width of 800 leaves 736
            // for text.
            Wrap(failure.Message, width - (4 * Margin), failureLines);
        }

        var lineHeight = FontSize + 6;
        var boxHeight = (failureLines.Count * lineHeight) + (2 * Margin);
        Raylib.DrawRectangle(Margin, Margin, width - (2 * Margin), boxHeight, new Color(30, 20, 24, 225));
        Raylib.DrawRectangleLines(Margin, Margin, width - (2 * Margin), boxHeight, new Color(230, 90, 80, 255));
        for (var i = 0; i < failureLines.Count; i++)
        {
            var color = i == 0 ? new Color(255, 140, 120, 255) : new Color(245, 240, 235, 255);
            Raylib.DrawText(failureLines[i], 2 * Margin, (2 * Margin) + (i * lineHeight), FontSize, color);
        }
    }

    private void DrawDebugLine(Runtime runtime, int height)
    {
        var fps = Raylib.GetFPS();
        var objectCount = runtime.Objects.Count;
        if (fps != debugFps || objectCount != debugObjects)
        {
            debugFps = fps;
            debugObjects = objectCount;
            debugText = string.Create(CultureInfo.InvariantCulture, $"{fps} fps   {objectCount} objects   F1 debug drawing");
        }

        Raylib.DrawRectangle(0, height - FontSize - 12, Raylib.MeasureText(debugText, FontSize) + 20, FontSize + 12, new Color(0, 0, 0, 140));
        Raylib.DrawText(debugText, 10, height - FontSize - 6, FontSize, Color.RayWhite);
    }

    /// <summary>
    /// Fills lines greedily and appends to the list, keeping the heading already there. An empty
    /// paragraph yields an empty line.
    /// </summary>
    private static void Wrap(string text, int maxWidth, List<string> into)
    {
        foreach (var paragraph in text.Split('\n'))
        {
            var line = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // A word wider than the limit stays whole on its own line; without the length
                // check an empty line would be added before it.
                if (line.Length > 0 && Raylib.MeasureText(candidate, FontSize) > maxWidth)
                {
                    into.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            // The loop adds a line only when the next word overflows it, so the last one is still
            // pending here.
            into.Add(line);
        }
    }
}
