using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using KnifeOrbit.Desktop.Shell;
using KnifeOrbit.Desktop.Ui;
using KnifeOrbit.Platform;
using KnifeOrbit.Platform.Editing;
using KnifeOrbit.Platform.Rendering;
using KnifeOrbit.Platform.Shell;
using Raylib_cs;
using Transform = KnifeOrbit.Platform.Transform;

namespace KnifeOrbit.Desktop.Editor;

/// <summary>
/// The level editor in the window: it turns the mouse and keys into the editor session's calls and draws the
/// hierarchy, the palette of templates, the inspector, the selection's outline and the gizmo over the frozen
/// level, seen through a free camera. F2 enters and leaves it, F5 play-tests, Esc comes back.
/// </summary>
internal sealed class EditorView
{
    private const int GroundLayer = 8;
    private const float RowHeight = 20f;
    private static readonly Color panel = new(20, 24, 34, 225);
    private static readonly Color edge = new(90, 110, 150, 255);
    private static readonly Color text = new(235, 238, 245, 255);
    private static readonly Color dim = new(160, 170, 190, 255);
    private static readonly Color chosen = new(70, 100, 170, 255);
    private static readonly Color outline = new(255, 210, 60, 255);
    private static readonly Color refused = new(255, 110, 100, 255);
    private static readonly Color plane = new(80, 170, 255, 255);
    private static readonly Color lift = new(90, 220, 110, 255);
    private static readonly Color turn = new(255, 200, 60, 255);

    private readonly Runtime runtime;
    private WindowInput? keys;
    private readonly UiFont font = new();
    private readonly Dictionary<string, byte[]> bytes = new(StringComparer.Ordinal);
    private readonly Gizmo gizmo = new();
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<MeshRenderer> selectedRenderers = [];
    private readonly List<(Rectangle Box, string Name)> palette = [];
    private List<SceneItem> hierarchy = [];
    private List<InspectorRow> rows = [];
    private int shownVersion = -1;
    private JsonObject? shownNode;
    private float hierarchyScroll;
    private float inspectorScroll;

    // The drag under way: what it began on, where, and what the selection stood at then.
    private GizmoHandle dragging;
    private Vector2 pressAt;
    private Vector3 pressGround;
    private float pressAngle;
    private string? paletteDrag;
    private readonly List<(Transform Transform, Vector3 Position, Quaternion Rotation, Vector3 Scale)> dragStart = [];
    private Vector3 dragDelta;
    private float dragTurn;
    private float dragScale = 1f;

    // Typing into the inspector.
    private int typingRow = -1;
    private string typed = "";
    private string? refusedKey;

    public EditorView(Runtime runtime, EditorSession session)
    {
        this.runtime = runtime;
        Session = session;
    }

    public EditorSession Session { get; }

    /// <summary>True while the editor holds the game still (not while play-testing).</summary>
    public bool Holds => Session.IsEditing;

    /// <summary>
    /// One turn of the window's loop. Returns true when the editor took the window's Esc and F5 this turn, so
    /// that the pause menu and the reload leave them alone.
    /// </summary>
    public bool Update(Vector2 screen, WindowInput input)
    {
        keys = input;
        Session.Update();
        var f2 = Pressed(KeyboardKey.F2);
        if (Session.IsPlayTesting)
        {
            if (Pressed(KeyboardKey.Escape) || f2)
            {
                Session.BackFromPlayTest();
            }

            return true;
        }

        if (!Session.IsEditing)
        {
            if (f2)
            {
                Session.Enter();
            }

            return f2;
        }

        if (f2)
        {
            CancelTyping();
            Session.Leave();
            return true;
        }

        PointCamera(screen);
        if (typingRow >= 0)
        {
            Type();
        }
        else
        {
            Keys();
        }

        Pointer(screen);
        return true;
    }

    public void Draw(int width, int height)
    {
        if (!Session.IsEditing && !Session.IsPlayTesting)
        {
            return;
        }

        font.Load();
        var screen = new Vector2(width, height);
        var scale = Scale(screen);
        if (Session.IsPlayTesting)
        {
            DrawBar(new Rectangle(0, 0, width, RowHeight * scale * 1.2f), "Play-testing " + Session.ScenePath + " - Esc: back to the editor", scale);
            return;
        }

        Refresh();
        DrawOutline(screen);
        DrawGizmo(screen, scale);
        DrawPalette(screen, scale);
        DrawHierarchy(screen, scale);
        DrawInspector(screen, scale);
        DrawStatus(screen, scale);
    }

    public void Unload()
    {
        font.Unload();
        bytes.Clear();
    }

    private SceneEditor Editor => Session.Editor!;

    private bool Pressed(KeyboardKey key) => keys?.Presses(key) > 0;

    // A modifier tapped with its key between two frames still counts as held for it.
    private bool Held(KeyboardKey key) => Raylib.IsKeyDown(key) || Pressed(key);

    private static float Scale(Vector2 screen) => MathF.Max(screen.Y / 720f, 1f);

    private void PointCamera(Vector2 screen)
    {
        if (Camera.MainOf(runtime) is not { } camera)
        {
            return;
        }

        Session.Camera.FieldOfView = camera.VerticalFieldOfViewFor(screen.X / MathF.Max(screen.Y, 1f));
        camera.Transform.Position = Session.Camera.Position;
        camera.Transform.Rotation = Session.Camera.Rotation;
    }

    private void Keys()
    {
        var ctrl = Held(KeyboardKey.LeftControl) || Held(KeyboardKey.RightControl);
        var shift = Held(KeyboardKey.LeftShift) || Held(KeyboardKey.RightShift);
        if (ctrl)
        {
            if (Pressed(KeyboardKey.Z))
            {
                if (shift)
                {
                    Session.Redo();
                }
                else
                {
                    Session.Undo();
                }
            }
            else if (Pressed(KeyboardKey.Y))
            {
                Session.Redo();
            }
            else if (Pressed(KeyboardKey.D))
            {
                Session.Edit(e => e.Duplicate());
            }
            else if (Pressed(KeyboardKey.S))
            {
                Session.Save();
            }

            return;
        }

        if (Pressed(KeyboardKey.F5))
        {
            Session.PlayTest();
            return;
        }

        if (Pressed(KeyboardKey.Delete))
        {
            Session.Edit(e => e.Delete());
        }

        if (Pressed(KeyboardKey.Escape))
        {
            Editor.ClearSelection();
        }

        if (Pressed(KeyboardKey.F))
        {
            FrameSelection();
        }

        var fly = new Vector2(
            (Raylib.IsKeyDown(KeyboardKey.D) ? 1 : 0) - (Raylib.IsKeyDown(KeyboardKey.A) ? 1 : 0),
            (Raylib.IsKeyDown(KeyboardKey.W) ? 1 : 0) - (Raylib.IsKeyDown(KeyboardKey.S) ? 1 : 0));
        if (fly != Vector2.Zero)
        {
            Session.Camera.Fly(fly, MathF.Min(Raylib.GetFrameTime(), 0.1f));
        }
    }

    private void FrameSelection()
    {
        if (Editor.Selection.Count == 0 || Session.LiveObject(Editor.Selection[0]) is not { } live)
        {
            Session.FrameLevel();
            return;
        }

        selectedRenderers.Clear();
        live.GetComponentsInChildren(selectedRenderers);
        var radius = 1f;
        foreach (var r in selectedRenderers)
        {
            radius = MathF.Max(radius, (r.Size * r.Transform.LossyScale).Length() * 0.5f);
        }

        Session.Camera.Frame(live.Transform.Position, radius);
    }

    private void Pointer(Vector2 screen)
    {
        var mouse = Raylib.GetMousePosition();
        var delta = Raylib.GetMouseDelta();
        var scale = Scale(screen);
        var overPanel = InHierarchy(mouse, screen, scale) || InInspector(mouse, screen, scale) || InPalette(mouse, screen, scale);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            if (InHierarchy(mouse, screen, scale))
            {
                hierarchyScroll = MathF.Max(0, hierarchyScroll - (wheel * 3));
            }
            else if (InInspector(mouse, screen, scale))
            {
                inspectorScroll = MathF.Max(0, inspectorScroll - (wheel * 3));
            }
            else
            {
                Session.Camera.Zoom(wheel);
            }
        }

        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            Session.Camera.Orbit(delta);
        }

        if (Raylib.IsMouseButtonDown(MouseButton.Middle))
        {
            Session.Camera.Pan(delta, screen.Y);
        }

        var free = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        // The window's pointer: a press and release that fell between two frames count as a click.
        var pointer = keys?.Pointer ?? new MenuPointer(mouse, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
        if (pointer.Pressed)
        {
            Press(mouse, screen, scale, overPanel, free);
        }
        else if (pointer.Held)
        {
            Drag(mouse, screen, free);
        }

        if (pointer.Released)
        {
            Release(mouse, screen, scale, overPanel, free);
        }
    }

    private void Press(Vector2 mouse, Vector2 screen, float scale, bool overPanel, bool ctrl)
    {
        pressAt = mouse;
        if (InPalette(mouse, screen, scale))
        {
            paletteDrag = PaletteAt(mouse, screen, scale);
            return;
        }

        if (InHierarchy(mouse, screen, scale))
        {
            var index = (int)(((mouse.Y - HierarchyTop(scale)) / (RowHeight * scale)) + hierarchyScroll);
            if (index >= 0 && index < hierarchy.Count)
            {
                Editor.Select(hierarchy[index].Node, add: ctrl);
            }

            return;
        }

        if (InInspector(mouse, screen, scale))
        {
            var index = (int)(((mouse.Y - InspectorTop(scale)) / (RowHeight * scale)) + inspectorScroll);
            if (index >= 0 && index < rows.Count && !rows[index].IsHeading)
            {
                typingRow = index;
                typed = rows[index].Value;
            }

            return;
        }

        if (overPanel)
        {
            return;
        }

        CancelTyping();
        var handle = Editor.Selection.Count > 0 ? gizmo.HandleAt(mouse) : GizmoHandle.None;
        if (handle == GizmoHandle.None)
        {
            var picked = Pick(mouse, screen);
            if (picked is null)
            {
                Editor.ClearSelection();
                return;
            }

            if (!Editor.Selection.Contains(picked))
            {
                Editor.Select(picked, add: ctrl);
            }

            // A press on a selected object drags it over the ground, as the square handle does.
            handle = GizmoHandle.Plane;
        }

        BeginDrag(handle, mouse, screen);
    }

    private void BeginDrag(GizmoHandle handle, Vector2 mouse, Vector2 screen)
    {
        dragStart.Clear();
        foreach (var node in Editor.Selection)
        {
            if (Session.LiveObject(node) is { } live)
            {
                dragStart.Add((live.Transform, live.Transform.LocalPosition, live.Transform.LocalRotation, live.Transform.LocalScale));
            }
        }

        dragging = handle;
        dragDelta = Vector3.Zero;
        dragTurn = 0;
        dragScale = 1;
        var (origin, direction) = Session.Camera.Ray(mouse, screen);
        pressGround = Picking.Plane(origin, direction, gizmo.Anchor.Y) ?? gizmo.Anchor;
        pressAngle = MathF.Atan2(pressGround.Z - gizmo.Anchor.Z, pressGround.X - gizmo.Anchor.X);
    }

    private void Drag(Vector2 mouse, Vector2 screen, bool free)
    {
        if (dragging == GizmoHandle.None || Editor.Selection.Count == 0)
        {
            return;
        }

        var (origin, direction) = Session.Camera.Ray(mouse, screen);
        var step = Editor.GridStep;
        switch (dragging)
        {
            case GizmoHandle.Plane when Picking.Plane(origin, direction, gizmo.Anchor.Y) is { } ground:
                dragDelta = ground - pressGround;
                dragDelta.Y = 0;
                break;
            case GizmoHandle.Height:
                var perPixel = 2f * Vector3.Distance(Session.Camera.Position, gizmo.Anchor) * MathF.Tan(Session.Camera.FieldOfView * MathF.PI / 360f) / screen.Y;
                dragDelta = new Vector3(0, (pressAt.Y - mouse.Y) * perPixel, 0);
                break;
            case GizmoHandle.Turn when Picking.Plane(origin, direction, gizmo.Anchor.Y) is { } ground:
                var angle = MathF.Atan2(ground.Z - gizmo.Anchor.Z, ground.X - gizmo.Anchor.X);
                var degrees = (pressAngle - angle) * 180f / MathF.PI;
                dragTurn = free ? degrees : GridSnap.Snap(degrees, Editor.AngleStep);
                break;
            case GizmoHandle.Scale:
                var factor = MathF.Max(0.05f, 1f + ((mouse.X - pressAt.X) / 150f));
                dragScale = free ? factor : MathF.Max(0.05f, GridSnap.Snap(factor, 0.05f));
                break;
        }

        // The live objects follow the drag; the file takes the edit once the button is let go.
        foreach (var (transform, position, rotation, scale) in dragStart)
        {
            var moved = position + dragDelta;
            transform.LocalPosition = free ? moved : new Vector3(GridSnap.Snap(moved.X, step), GridSnap.Snap(moved.Y, step), GridSnap.Snap(moved.Z, step));
            transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, dragTurn * MathF.PI / 180f) * rotation;
            transform.LocalScale = scale * dragScale;
        }
    }

    private void Release(Vector2 mouse, Vector2 screen, float scale, bool overPanel, bool free)
    {
        if (paletteDrag is { } template)
        {
            paletteDrag = null;
            if (!overPanel && GroundPoint(mouse, screen) is { } point)
            {
                Session.Edit(e => e.Place(template, point, snap: !free));
            }

            return;
        }

        var handle = dragging;
        dragging = GizmoHandle.None;
        if (handle == GizmoHandle.None || Vector2.Distance(mouse, pressAt) < 3f)
        {
            RestoreDragStart();
            return;
        }

        RestoreDragStart();
        var delta = dragDelta;
        var degrees = dragTurn;
        var factor = dragScale;
        Session.Edit(e =>
        {
            switch (handle)
            {
                case GizmoHandle.Plane or GizmoHandle.Height:
                    e.Move(delta, snap: !free);
                    break;
                case GizmoHandle.Turn:
                    e.Turn(degrees, snap: !free);
                    break;
                case GizmoHandle.Scale:
                    e.Resize(factor, snap: !free);
                    break;
            }
        });
    }

    private void RestoreDragStart()
    {
        foreach (var (transform, position, rotation, scale) in dragStart)
        {
            transform.LocalPosition = position;
            transform.LocalRotation = rotation;
            transform.LocalScale = scale;
        }

        dragStart.Clear();
    }

    /// <summary>The nearest drawn box under the pointer that is not ground, else the ground; as its file's object.</summary>
    private JsonObject? Pick(Vector2 mouse, Vector2 screen)
    {
        var (origin, direction) = Session.Camera.Ray(mouse, screen);
        renderers.Clear();
        runtime.FindAll(renderers);
        MeshRenderer? best = null;
        var bestDistance = float.PositiveInfinity;
        var bestIsGround = true;
        foreach (var r in renderers)
        {
            if (Picking.Box(r.LocalToWorld, origin, direction) is not { } distance)
            {
                continue;
            }

            var isGround = r.Object.Layer == GroundLayer;
            if ((bestIsGround && !isGround) || (isGround == bestIsGround && distance < bestDistance))
            {
                best = r;
                bestDistance = distance;
                bestIsGround = isGround;
            }
        }

        return best is null ? null : Session.NodeOf(best.Object);
    }

    /// <summary>Where a placed object stands: on the ground under the pointer, or on the level's floor height.</summary>
    private Vector3? GroundPoint(Vector2 mouse, Vector2 screen)
    {
        var (origin, direction) = Session.Camera.Ray(mouse, screen);
        renderers.Clear();
        runtime.FindAll(renderers);
        float? height = null;
        var nearest = float.PositiveInfinity;
        foreach (var r in renderers)
        {
            if (r.Object.Layer == GroundLayer && Picking.Box(r.LocalToWorld, origin, direction) is { } d && d < nearest)
            {
                nearest = d;
                height = r.Transform.Position.Y;
            }
        }

        return Picking.Plane(origin, direction, height ?? 0f);
    }

    private void Type()
    {
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            typed += char.ConvertFromUtf32(c);
        }

        if ((Pressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && typed.Length > 0)
        {
            typed = typed[..^1];
        }

        if (Pressed(KeyboardKey.Escape))
        {
            CancelTyping();
            return;
        }

        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter))
        {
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
                Session.Edit(e => Inspector.Apply(e, node, row, value));
            }
            catch (FormatException e)
            {
                Session.Refuse(e.Message);
            }
        }
    }

    private void CancelTyping()
    {
        typingRow = -1;
        typed = "";
    }

    private void Refresh()
    {
        var version = Session.Shown;
        var node = Editor.Selection.Count > 0 ? Editor.Selection[0] : null;
        if (version == shownVersion && ReferenceEquals(node, shownNode) && typingRow < 0 && dragging == GizmoHandle.None)
        {
            return;
        }

        shownVersion = version;
        hierarchy = [.. Editor.Document.Walk()];
        if (!ReferenceEquals(node, shownNode))
        {
            inspectorScroll = 0;
            refusedKey = null;
        }

        shownNode = node;
        if (typingRow < 0)
        {
            rows = node is null ? [] : Inspector.Rows(Editor.Document, node, Session.LiveObject(node));
        }
    }

    private void DrawOutline(Vector2 screen)
    {
        foreach (var node in Editor.Selection)
        {
            if (Session.LiveObject(node) is not { } live)
            {
                continue;
            }

            selectedRenderers.Clear();
            live.GetComponentsInChildren(selectedRenderers);
            foreach (var r in selectedRenderers)
            {
                DrawBox(r.LocalToWorld, screen);
            }
        }
    }

    private void DrawBox(Matrix4x4 box, Vector2 screen)
    {
        Span<Vector2> corners = stackalloc Vector2[8];
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            if (Session.Camera.ToScreen(Vector3.Transform(local, box), screen) is not { } p)
            {
                return;
            }

            corners[i] = p;
        }

        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                {
                    Raylib.DrawLineEx(corners[i], corners[i | bit], 2f, outline);
                }
            }
        }
    }

    private void DrawGizmo(Vector2 screen, float scale)
    {
        if (Editor.Selection.Count == 0 || Session.LiveObject(Editor.Selection[0]) is not { } live)
        {
            return;
        }

        gizmo.Place(live.Transform.Position, Session.Camera, screen);
        if (gizmo.Centre is not { } centre)
        {
            return;
        }

        for (var i = 0; i < Gizmo.RingPoints; i++)
        {
            if (gizmo.Ring[i] is { } a && gizmo.Ring[(i + 1) % Gizmo.RingPoints] is { } b)
            {
                Raylib.DrawLineEx(a, b, 3f, turn);
            }
        }

        if (gizmo.ArrowTip is { } tip)
        {
            Raylib.DrawLineEx(centre, tip, 4f, lift);
            Raylib.DrawCircleV(tip, 7f, lift);
        }

        if (gizmo.ScaleBox is { } box)
        {
            Raylib.DrawLineEx(centre, box, 2f, text);
            Raylib.DrawRectangleV(box - new Vector2(7, 7), new Vector2(14, 14), text);
        }

        Raylib.DrawRectangleV(centre - new Vector2(8, 8), new Vector2(16, 16), plane);
        if (dragging != GizmoHandle.None && dragStart.Count > 0)
        {
            var (transform, _, _, _) = dragStart[0];
            var readout = dragging switch
            {
                GizmoHandle.Turn => string.Create(CultureInfo.InvariantCulture, $"turn {dragTurn:0.#}°"),
                GizmoHandle.Scale => string.Create(CultureInfo.InvariantCulture, $"scale ×{dragScale:0.##}"),
                _ => "at " + Inspector.VectorText(transform.LocalPosition),
            };
            Label(readout, centre + new Vector2(18, -28), 15f * scale, text, new Color(0, 0, 0, 180));
        }
    }

    private bool InPalette(Vector2 mouse, Vector2 screen, float scale) =>
        mouse.Y < PaletteHeight(screen, scale) && mouse.X > HierarchyWidth(scale) && mouse.X < screen.X - InspectorWidth(scale);

    private string? PaletteAt(Vector2 mouse, Vector2 screen, float scale)
    {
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
            var w = font.Measure(Bytes(name), 14f * scale) + (14 * scale);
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
        return palette.Count == 0 ? 0 : palette[^1].Box.Y + palette[^1].Box.Height + (4 * scale);
    }

    private void DrawPalette(Vector2 screen, float scale)
    {
        var left = HierarchyWidth(scale);
        var height = PaletteHeight(screen, scale);
        Raylib.DrawRectangleRec(new Rectangle(left, 0, screen.X - left - InspectorWidth(scale), height), panel);
        foreach (var (box, name) in palette)
        {
            Raylib.DrawRectangleRounded(box, 0.3f, 4, name == paletteDrag ? chosen : new Color(45, 52, 70, 255));
            DrawText(name, new Vector2(box.X + (7 * scale), box.Y + ((box.Height - (14 * scale)) / 2)), 14f * scale, text);
        }

        if (paletteDrag is { } dragged)
        {
            var mouse = Raylib.GetMousePosition();
            Label("+ " + dragged, mouse + new Vector2(12, 8), 15f * scale, text, chosen);
        }
    }

    private static float HierarchyWidth(float scale) => 230 * scale;

    private static float InspectorWidth(float scale) => 330 * scale;

    private static float HierarchyTop(float scale) => RowHeight * scale * 1.6f;

    private static float InspectorTop(float scale) => RowHeight * scale * 4f;

    private static bool InHierarchy(Vector2 mouse, Vector2 screen, float scale) => mouse.X < HierarchyWidth(scale) && mouse.Y < screen.Y - StatusHeight(scale);

    private static bool InInspector(Vector2 mouse, Vector2 screen, float scale) => mouse.X > screen.X - InspectorWidth(scale) && mouse.Y < screen.Y - StatusHeight(scale);

    private static float StatusHeight(float scale) => RowHeight * scale * 1.3f;

    private void DrawHierarchy(Vector2 screen, float scale)
    {
        var w = HierarchyWidth(scale);
        var bottom = screen.Y - StatusHeight(scale);
        Raylib.DrawRectangleRec(new Rectangle(0, 0, w, bottom), panel);
        Raylib.DrawLineEx(new Vector2(w, 0), new Vector2(w, bottom), 1f, edge);
        DrawText("Hierarchy", new Vector2(8 * scale, 6 * scale), 16f * scale, dim);
        var row = RowHeight * scale;
        var first = (int)hierarchyScroll;
        var y = HierarchyTop(scale);
        for (var i = first; i < hierarchy.Count && y < bottom - row; i++, y += row)
        {
            var item = hierarchy[i];
            if (Editor.Selection.Contains(item.Node))
            {
                Raylib.DrawRectangleRec(new Rectangle(0, y, w, row), chosen);
            }

            var label = SceneDocument.NameOf(item.Node);
            DrawText(label.Length > 26 ? label[..25] + "…" : label, new Vector2((8 + (item.Depth * 12)) * scale, y + (2 * scale)), 14f * scale, text);
        }
    }

    private void DrawInspector(Vector2 screen, float scale)
    {
        var w = InspectorWidth(scale);
        var left = screen.X - w;
        var bottom = screen.Y - StatusHeight(scale);
        Raylib.DrawRectangleRec(new Rectangle(left, 0, w, bottom), panel);
        Raylib.DrawLineEx(new Vector2(left, 0), new Vector2(left, bottom), 1f, edge);
        var title = shownNode is null ? "Inspector" : Editor.Document.PathOf(shownNode);
        DrawText(title.Length > 36 ? "…" + title[^35..] : title, new Vector2(left + (8 * scale), 6 * scale), 16f * scale, text);
        var row = RowHeight * scale;
        if (Session.Problem is { } problem && refusedKey is not null)
        {
            DrawWrapped(problem, new Vector2(left + (8 * scale), 6 * scale + row), w - (16 * scale), 12f * scale, refused, 3);
        }

        var y = InspectorTop(scale);
        for (var i = (int)inspectorScroll; i < rows.Count && y < bottom - row; i++, y += row)
        {
            var r = rows[i];
            if (r.IsHeading)
            {
                DrawText(r.Label, new Vector2(left + (8 * scale), y + (3 * scale)), 14f * scale, dim);
                continue;
            }

            var isRefused = Session.Problem is not null && r.Key == refusedKey;
            if (i == typingRow)
            {
                Raylib.DrawRectangleRec(new Rectangle(left + (4 * scale), y, w - (8 * scale), row), chosen);
            }

            var label = r.Label.Length > 17 ? r.Label[..16] + "…" : r.Label;
            DrawText(label, new Vector2(left + (16 * scale), y + (3 * scale)), 13f * scale, isRefused ? refused : text);
            var value = i == typingRow ? typed + "_" : r.Value;
            if (value.Length > 26)
            {
                value = value[..25] + "…";
            }

            DrawText(value, new Vector2(left + (w * 0.5f), y + (3 * scale)), 13f * scale, isRefused ? refused : dim);
        }
    }

    private void DrawStatus(Vector2 screen, float scale)
    {
        var h = StatusHeight(scale);
        var history = Editor.History;
        var state = history.IsDirty ? "unsaved" : "saved";
        var last = Session.Notice ?? (history.NextUndo is { } undo ? "last: " + undo : "no edit yet");
        DrawBar(
            new Rectangle(0, screen.Y - h, screen.X, h),
            $"{Session.ScenePath} ({state}) · {last} · Ctrl+S save · F5 play-test · Ctrl+Z/Y · Ctrl+D · Del · F frame · grid {Editor.GridStep.ToString(CultureInfo.InvariantCulture)} (Ctrl: free) · F2 leave",
            scale);
    }

    private void DrawBar(Rectangle box, string value, float scale)
    {
        Raylib.DrawRectangleRec(box, panel);
        DrawText(value, new Vector2(box.X + (8 * scale), box.Y + ((box.Height - (14 * scale)) / 2)), 14f * scale, text);
    }

    private void DrawWrapped(string value, Vector2 at, float width, float size, Color color, int maxLines)
    {
        var words = value.Split(' ');
        var line = "";
        var lines = 0;
        foreach (var word in words)
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (font.Measure(Bytes(next), size) > width && line.Length > 0)
            {
                DrawText(line, at + new Vector2(0, lines * size * 1.2f), size, color);
                if (++lines == maxLines)
                {
                    return;
                }

                line = word;
            }
            else
            {
                line = next;
            }
        }

        DrawText(line, at + new Vector2(0, lines * size * 1.2f), size, color);
    }

    private void Label(string value, Vector2 at, float size, Color color, Color back)
    {
        var w = font.Measure(Bytes(value), size);
        Raylib.DrawRectangleRounded(new Rectangle(at.X - 4, at.Y - 2, w + 8, size + 4), 0.3f, 4, back);
        DrawText(value, at, size, color);
    }

    private void DrawText(string value, Vector2 at, float size, Color color) =>
        font.Draw(Bytes(value), new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, color);

    private byte[] Bytes(string value)
    {
        if (!bytes.TryGetValue(value, out var b))
        {
            if (bytes.Count > 512)
            {
                bytes.Clear();
            }

            b = UiFont.Bytes(value);
            bytes[value] = b;
        }

        return b;
    }
}
