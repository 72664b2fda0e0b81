/*
 * Lays out, draws and hit-tests the editor's panels, with the same measuring helpers behind the
 * drawing and the pointer tests. Refresh copies the scene tree and the first selected object's
 * rows into lists that the drawing and the row lookups read, so a change shows only after it has
 * run. BeginTyping, Type and CancelTyping hold a value as plain text until Enter sends it through
 * the session as an edit. The session must have an editor open while the panels are refreshed or
 * drawn.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using KnifeOrbit.Platform.Editing;
using Raylib_cs;

namespace KnifeOrbit.Desktop.Editor;

/// <summary>
/// The editor's panels around the level: the palette of templates across the top, the hierarchy on the left, the
/// inspector on the right (with the typing of a value into it) and the status line; where each is on the screen
/// and what lies under the pointer in them.
/// </summary>
internal sealed class EditorPanels(EditorSession session, EditorText writer)
{
    /// <summary>
    /// Unscaled height; drawing and hit-testing both multiply it by the scale, so a row is clicked
    /// where it is seen.
    /// </summary>
    public const float RowHeight = 20f;

    private readonly List<(Rectangle Box, string Name)> palette = [];
    private List<SceneItem> hierarchy = [];
    private List<InspectorRow> rows = [];
    /// <summary>
    /// The session version and the object that the lists were last built for; Refresh compares both
    /// to skip needless work.
    /// </summary>
    private int shownVersion = -1;
    private JsonObject? shownNode;
    /// <summary>
    /// Both scroll offsets count rows, not pixels, and are kept at 0 or above.
    /// </summary>
    private float hierarchyScroll;
    private float inspectorScroll;
    /// <summary>
    /// Index into rows of the value being typed, or -1 when there is none.
    /// </summary>
    private int typingRow = -1;
    private string typed = "";
    /// <summary>
    /// Key of the last row whose typed value was sent as an edit. It is set before the outcome is
    /// known, so it means a refusal only while the session also has a problem.
    /// </summary>
    private string? refusedKey;

    /// <summary>The template being dragged from the palette, drawn under the pointer.</summary>
    public string? PaletteDrag { get; set; }

    public bool IsTyping => typingRow >= 0;

    private EditorSession Session => session;

    private SceneEditor Editor => session.Editor!;

    public bool Contains(Vector2 mouse, Vector2 screen, float scale) =>
        InPalette(mouse, screen, scale) || InHierarchy(mouse, screen, scale) || InInspector(mouse, screen, scale);

    /// <summary>Scrolls the panel under the pointer; false when the pointer is over the level.</summary>
    public bool Scroll(Vector2 mouse, Vector2 screen, float scale, float wheel)
    {
        if (InHierarchy(mouse, screen, scale))
        {
            // One wheel step moves three rows, and a positive step goes towards the top: from row
            // 5 it leads to 2, then to 0.
            hierarchyScroll = MathF.Max(0, hierarchyScroll - (wheel * 3));
            return true;
        }

        if (InInspector(mouse, screen, scale))
        {
            inspectorScroll = MathF.Max(0, inspectorScroll - (wheel * 3));
            return true;
        }

        return false;
    }

    /// <summary>The object of the hierarchy row under the pointer, or null.</summary>
    public JsonObject? HierarchyNodeAt(Vector2 mouse, float scale)
    {
        // Only the height of the pointer is looked at, so the caller checks first that it is in
        // the panel. At scale 1 the rows start at 32 and are 20 high: with a scroll of 2, a
        // pointer at 75 gives 43 / 20 + 2 = 4.15, so row 4.
        var index = (int)(((mouse.Y - HierarchyTop(scale)) / (RowHeight * scale)) + hierarchyScroll);
        return index >= 0 && index < hierarchy.Count ? hierarchy[index].Node : null;
    }

    /// <summary>Starts typing over the inspector's value under the pointer, from the value it shows.</summary>
    public void BeginTyping(Vector2 mouse, float scale)
    {
        var index = (int)(((mouse.Y - InspectorTop(scale)) / (RowHeight * scale)) + inspectorScroll);
        // A heading has no value to type over. A click on another value row replaces the text
        // typed so far without applying it.
        if (index >= 0 && index < rows.Count && !rows[index].IsHeading)
        {
            typingRow = index;
            typed = rows[index].Value;
        }
    }

    public void Draw(Vector2 screen, float scale)
    {
        DrawPalette(screen, scale);
        DrawHierarchy(screen, scale);
        DrawInspector(screen, scale);
        DrawStatus(screen, scale);
    }

    public void Refresh(bool dragging)
    {
        var version = Session.Shown;
        var node = Editor.Selection.Count > 0 ? Editor.Selection[0] : null;
        // While a value is typed or something is dragged, the work below is done on each call,
        // even if the version stands still.
        if (version == shownVersion && ReferenceEquals(node, shownNode) && typingRow < 0 && !dragging)
        {
            return;
        }

        shownVersion = version;
        hierarchy = [.. Editor.Document.Walk()];
        // Another object starts at the top of the inspector with no refused value; an edit to the
        // same object keeps the scroll.
        if (!ReferenceEquals(node, shownNode))
        {
            inspectorScroll = 0;
            refusedKey = null;
        }

        shownNode = node;
        // The rows stay as they are during typing, so that typingRow keeps pointing at the row it
        // began on.
        if (typingRow < 0)
        {
            rows = node is null ? [] : Inspector.Rows(Editor.Document, node, Session.LiveObject(node));
        }
    }

    /// <summary>
    /// Call this only while IsTyping is true: Enter looks up rows[typingRow], which throws for -1.
    /// </summary>
    public void Type(Func<KeyboardKey, bool> pressed)
    {
        // The library queues typed characters and returns 0 once the queue is empty, so the loop
        // takes all that arrived since the last call.
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            typed += char.ConvertFromUtf32(c);
        }

        // The repeat check keeps deleting while the key is held. The length check matters because
        // the slice would throw on empty text.
        if ((pressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && typed.Length > 0)
        {
            typed = typed[..^1];
        }

        if (pressed(KeyboardKey.Escape))
        {
            CancelTyping();
            return;
        }

        if (pressed(KeyboardKey.Enter) || pressed(KeyboardKey.KpEnter))
        {
            // The row, object and text are copied first, because CancelTyping clears typingRow and
            // typed. Typing ends before the edit is tried, so it is over even when the value is
            // refused.
            var row = rows[typingRow];
            var node = shownNode;
            var value = typed;
            CancelTyping();
            if (node is null)
            {
                return;
            }

            refusedKey = row.Key;
            try
            {
                // Only a FormatException counts as a refused value and becomes the session's
                // message; any other exception goes on to the caller.
                Session.Edit(e => Inspector.Apply(e, node, row, value));
            }
            catch (FormatException e)
            {
                Session.Refuse(e.Message);
            }
        }
    }

    public void CancelTyping()
    {
        typingRow = -1;
        typed = "";
    }

    public bool InPalette(Vector2 mouse, Vector2 screen, float scale) =>
        mouse.Y < PaletteHeight(screen, scale) && mouse.X > HierarchyWidth(scale) && mouse.X < screen.X - InspectorWidth(scale);

    public string? PaletteAt(Vector2 mouse, Vector2 screen, float scale)
    {
        // Laid out again here so that the boxes fit the current screen size and scale, whether or
        // not a draw came first.
        LayOutPalette(screen, scale);
        foreach (var (box, name) in palette)
        {
            if (Raylib.CheckCollisionPointRec(mouse, box))
            {
                return name;
            }
        }

        return null;
    }

    /// <summary>The palette's buttons in rows across the top of the view, between the two panels.</summary>
    private void LayOutPalette(Vector2 screen, float scale)
    {
        palette.Clear();
        var h = RowHeight * scale * 1.2f;
        var left = HierarchyWidth(scale) + (6 * scale);
        var right = screen.X - InspectorWidth(scale) - (6 * scale);
        var x = left;
        var y = 4 * scale;
        foreach (var name in Session.Palette)
        {
            var w = writer.Measure(name, 14f * scale) + (14 * scale);
            // A button that would pass the right edge starts a new row, unless it is already first
            // in its row, where moving down would gain nothing. At scale 1 on a screen 1000 wide
            // the right edge is 664: a button 100 wide at x = 600 would end at 700, so it moves to
            // x = 236, and from y = 4 to y = 32.
            if (x + w > right && x > left)
            {
                x = left;
                y += h + (4 * scale);
            }

            palette.Add((new Rectangle(x, y, w, h), name));
            x += w + (4 * scale);
        }
    }

    private float PaletteHeight(Vector2 screen, float scale)
    {
        LayOutPalette(screen, scale);
        // The last button is in the lowest row, so its bottom edge plus a gap is the height: 4 +
        // 24 + 4 = 32 for one row at scale 1. Without templates the palette takes no height.
        return palette.Count == 0 ? 0 : palette[^1].Box.Y + palette[^1].Box.Height + (4 * scale);
    }

    private void DrawPalette(Vector2 screen, float scale)
    {
        var left = HierarchyWidth(scale);
        // This call also fills the palette list that the loop below draws, so it has to come
        // first.
        var height = PaletteHeight(screen, scale);
        Raylib.DrawRectangleRec(new Rectangle(left, 0, screen.X - left - InspectorWidth(scale), height), EditorColours.Panel);
        foreach (var (box, name) in palette)
        {
            Raylib.DrawRectangleRounded(box, 0.3f, 4, name == PaletteDrag ? EditorColours.Chosen : EditorColours.Button);
            writer.Draw(name, new Vector2(box.X + (7 * scale), box.Y + ((box.Height - (14 * scale)) / 2)), 14f * scale, EditorColours.Text);
        }

        if (PaletteDrag is { } dragged)
        {
            var mouse = Raylib.GetMousePosition();
            writer.Label("+ " + dragged, mouse + new Vector2(12, 8), 15f * scale, EditorColours.Text, EditorColours.Chosen);
        }
    }

    private static float HierarchyWidth(float scale) => 230 * scale;

    private static float InspectorWidth(float scale) => 330 * scale;

    private static float HierarchyTop(float scale) => RowHeight * scale * 1.6f;

    /// <summary>
    /// Four rows down, to leave room for the title and for the problem text that DrawInspector puts
    /// under it.
    /// </summary>
    private static float InspectorTop(float scale) => RowHeight * scale * 4f;

    public static bool InHierarchy(Vector2 mouse, Vector2 screen, float scale) => mouse.X < HierarchyWidth(scale) && mouse.Y < screen.Y - StatusHeight(scale);

    public static bool InInspector(Vector2 mouse, Vector2 screen, float scale) => mouse.X > screen.X - InspectorWidth(scale) && mouse.Y < screen.Y - StatusHeight(scale);

    private static float StatusHeight(float scale) => RowHeight * scale * 1.3f;

    private void DrawHierarchy(Vector2 screen, float scale)
    {
        var w = HierarchyWidth(scale);
        var bottom = screen.Y - StatusHeight(scale);
        Raylib.DrawRectangleRec(new Rectangle(0, 0, w, bottom), EditorColours.Panel);
        Raylib.DrawLineEx(new Vector2(w, 0), new Vector2(w, bottom), 1f, EditorColours.Edge);
        writer.Draw("Hierarchy", new Vector2(8 * scale, 6 * scale), 16f * scale, EditorColours.Dim);
        var row = RowHeight * scale;
        var first = (int)hierarchyScroll;
        var y = HierarchyTop(scale);
        // Stops before a row that would run into the status line, so only whole rows are drawn.
        for (var i = first; i < hierarchy.Count && y < bottom - row; i++, y += row)
        {
            var item = hierarchy[i];
            if (Editor.Selection.Contains(item.Node))
            {
                Raylib.DrawRectangleRec(new Rectangle(0, y, w, row), EditorColours.Chosen);
            }

            var label = SceneDocument.NameOf(item.Node);
            writer.Draw(label.Length > 26 ? label[..25] + "…" : label, new Vector2((8 + (item.Depth * 12)) * scale, y + (2 * scale)), 14f * scale, EditorColours.Text);
        }
    }

    private void DrawInspector(Vector2 screen, float scale)
    {
        var w = InspectorWidth(scale);
        var left = screen.X - w;
        var bottom = screen.Y - StatusHeight(scale);
        Raylib.DrawRectangleRec(new Rectangle(left, 0, w, bottom), EditorColours.Panel);
        Raylib.DrawLineEx(new Vector2(left, 0), new Vector2(left, bottom), 1f, EditorColours.Edge);
        var title = shownNode is null ? "Inspector" : Editor.Document.PathOf(shownNode);
        // Cut at the front, so that the end of a long path stays readable: above 36 characters the
        // last 35 are kept.
        writer.Draw(title.Length > 36 ? "…" + title[^35..] : title, new Vector2(left + (8 * scale), 6 * scale), 16f * scale, EditorColours.Text);
        var row = RowHeight * scale;
        // refusedKey is null until a value has been entered for this object, so a problem that was
        // there before does not show here.
        if (Session.Problem is { } problem && refusedKey is not null)
        {
            writer.Wrapped(problem, new Vector2(left + (8 * scale), 6 * scale + row), w - (16 * scale), 12f * scale, EditorColours.Refused, 3);
        }

        var y = InspectorTop(scale);
        for (var i = (int)inspectorScroll; i < rows.Count && y < bottom - row; i++, y += row)
        {
            var r = rows[i];
            if (r.IsHeading)
            {
                writer.Draw(r.Label, new Vector2(left + (8 * scale), y + (3 * scale)), 14f * scale, EditorColours.Dim);
                continue;
            }

            var isRefused = Session.Problem is not null && r.Key == refusedKey;
            if (i == typingRow)
            {
                Raylib.DrawRectangleRec(new Rectangle(left + (4 * scale), y, w - (8 * scale), row), EditorColours.Chosen);
            }

            var label = r.Label.Length > 17 ? r.Label[..16] + "…" : r.Label;
            writer.Draw(label, new Vector2(left + (16 * scale), y + (3 * scale)), 13f * scale, isRefused ? EditorColours.Refused : EditorColours.Text);
            // The row being typed in shows the unsent text, with an underscore as its caret,
            // instead of the stored value.
            var value = i == typingRow ? typed + "_" : r.Value;
            if (value.Length > 26)
            {
                value = value[..25] + "…";
            }

            writer.Draw(value, new Vector2(left + (w * 0.5f), y + (3 * scale)), 13f * scale, isRefused ? EditorColours.Refused : EditorColours.Dim);
        }
    }

    private void DrawStatus(Vector2 screen, float scale)
    {
        var h = StatusHeight(scale);
        var history = Editor.History;
        var state = history.IsDirty ? "unsaved" : "saved";
        // A notice from the session comes before the name of the newest edit that can be undone.
        var last = Session.Notice ?? (history.NextUndo is { } undo ? "last: " + undo : "no edit yet");
        writer.Bar(
            new Rectangle(0, screen.Y - h, screen.X, h),
            $"{Session.ScenePath} ({state}) · {last} · Ctrl+S save · F5 play-test · Ctrl+Z/Y · Ctrl+D · Del · F frame · grid {Editor.GridStep.ToString(CultureInfo.InvariantCulture)} (Ctrl: free) · F2 leave",
            scale);
    }
}
