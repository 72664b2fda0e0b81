/*
 * Runs the level editor's input and drawing as two passes, Update and then Draw. Update picks a
 * mode from the session (play-testing, closed or editing) and, when editing, sends keys to the
 * shortcuts or the text field and the mouse to the panels, the camera or a drag. A drag only
 * previews on the live transforms: Press records their start, Drag recomputes them from it, and
 * Release puts them back and hands the session one edit. Draw places the gizmo, and the next
 * Update tests the pointer against those points.
 */
using System.Globalization;
using System.Numerics;
using KnifeOrbit.Desktop.Shell;
using KnifeOrbit.Platform.Editing;
using KnifeOrbit.Platform.Rendering;
using KnifeOrbit.Platform.Shell;
using Raylib_cs;
using Transform = KnifeOrbit.Platform.Core.Transform;

namespace KnifeOrbit.Desktop.Editor;

/// <summary>
/// The level editor in the window: it turns the mouse and keys into the editor session's calls and draws the
/// hierarchy, the palette of templates, the inspector, the selection's outline and the gizmo over the frozen
/// level, seen through a free camera. F2 enters and leaves it, F5 play-tests, Esc comes back.
/// </summary>
internal sealed class EditorView
{

    private readonly Runtime runtime;
    /// <summary>
    /// Set at the start of each Update and null before the first one, when no key counts as
    /// pressed.
    /// </summary>
    private WindowInput? keys;
    private readonly EditorText writer = new();
    private readonly EditorPanels panels;
    private readonly Gizmo gizmo = new();
    /// <summary>
    /// Scratch list shared by framing and outlining; it is cleared before each fill and holds
    /// nothing of use between calls.
    /// </summary>
    private readonly List<MeshRenderer> selectedRenderers = [];

    // The drag under way: what it began on, where, and what the selection stood at then.
    private GizmoHandle dragging;
    /// <summary>
    /// In window pixels. The height and scale handles measure from here, and Release uses it to
    /// tell a click from a drag.
    /// </summary>
    private Vector2 pressAt;
    private Vector3 pressGround;
    private float pressAngle;
    /// <summary>
    /// Local values, not world ones, since both the preview and the restore write the local
    /// properties.
    /// </summary>
    private readonly List<(Transform Transform, Vector3 Position, Quaternion Rotation, Vector3 Scale)> dragStart = [];
    /// <summary>
    /// The raw movement: the grid is applied to the resulting position, not to this. The turn and
    /// scale below are stored already snapped unless Ctrl is held.
    /// </summary>
    private Vector3 dragDelta;
    private float dragTurn;
    private float dragScale = 1f;

    public EditorView(Runtime runtime, EditorSession session)
    {
        this.runtime = runtime;
        Session = session;
        panels = new EditorPanels(session, writer);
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
        // Must come before the first Pressed call, which reads this field.
        keys = input;
        Session.Update();
        var f2 = Pressed(KeyboardKey.F2);
        if (Session.IsPlayTesting)
        {
            // During a play-test F2 does the same as Esc: it goes back to the editor rather than
            // closing it.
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

            // While the editor is closed, the turn is claimed only when F2 has just opened it, so
            // Esc and F5 otherwise stay with the window.
            return f2;
        }

        if (f2)
        {
            panels.CancelTyping();
            Session.Leave();
            return true;
        }

        // Comes before the pointer is handled, because a height drag reads the field of view set
        // here.
        PointCamera(screen);
        // Typed letters go to the text field alone; otherwise a D or an F in a value would also
        // fly the camera or frame the selection. The mouse works in both cases.
        if (panels.IsTyping)
        {
            panels.Type(Pressed);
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

        writer.Load();
        var screen = new Vector2(width, height);
        var scale = Scale(screen);
        if (Session.IsPlayTesting)
        {
            writer.Bar(new Rectangle(0, 0, width, EditorPanels.RowHeight * scale * 1.2f), "Play-testing " + Session.ScenePath + " - Esc: back to the editor", scale);
            return;
        }

        panels.Refresh(dragging != GizmoHandle.None);
        // The outline and gizmo are drawn before the panels, so that the panels cover them where
        // they overlap.
        DrawOutline(screen);
        DrawGizmo(screen, scale);
        panels.Draw(screen, scale);
    }

    public void Unload()
    {
        writer.Unload();
    }

    /// <summary>
    /// Null is ruled out by the callers: Update and Draw check IsEditing before they go on to the
    /// methods that read this.
    /// </summary>
    private SceneEditor Editor => Session.Editor!;

    private bool Pressed(KeyboardKey key) => keys?.Presses(key) > 0;

    // A modifier tapped with its key between two frames still counts as held for it.
    private bool Held(KeyboardKey key) => Raylib.IsKeyDown(key) || Pressed(key);

    /// <summary>
    /// Sizes are laid out for a window 720 high and never shrink below that: 1080 gives 1.5, while
    /// 600 still gives 1.
    /// </summary>
    private static float Scale(Vector2 screen) => MathF.Max(screen.Y / 720f, 1f);

    private void PointCamera(Vector2 screen)
    {
        if (Camera.MainOf(runtime) is not { } camera)
        {
            return;
        }

        // The height is held to at least 1 so that a window with no height does not divide by
        // zero.
        Session.Camera.FieldOfView = camera.VerticalFieldOfViewFor(screen.X / MathF.Max(screen.Y, 1f));
        camera.Transform.Position = Session.Camera.Position;
        camera.Transform.Rotation = Session.Camera.Rotation;
    }

    private void Keys()
    {
        var ctrl = Held(KeyboardKey.LeftControl) || Held(KeyboardKey.RightControl);
        var shift = Held(KeyboardKey.LeftShift) || Held(KeyboardKey.RightShift);
        // This branch returns whatever was pressed, so Ctrl+D duplicates and Ctrl+S saves without
        // also flying the camera.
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

        // Flying reads keys held down, unlike the shortcuts above, which act on presses. Opposite
        // keys cancel out.
        var fly = new Vector2(
            (Raylib.IsKeyDown(KeyboardKey.D) ? 1 : 0) - (Raylib.IsKeyDown(KeyboardKey.A) ? 1 : 0),
            (Raylib.IsKeyDown(KeyboardKey.W) ? 1 : 0) - (Raylib.IsKeyDown(KeyboardKey.S) ? 1 : 0));
        if (fly != Vector2.Zero)
        {
            // The step is capped so that a stall does not throw the camera far off: a frame of
            // half a second counts as 0.1.
            Session.Camera.Fly(fly, MathF.Min(Raylib.GetFrameTime(), 0.1f));
        }
    }

    private void FrameSelection()
    {
        // With nothing selected, or no live object for the first selected node, the whole level is
        // framed instead.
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
            // Half the diagonal of the largest single renderer, and at least 1: a size of 4 by 2
            // by 4 at scale 1 has a diagonal of 6, so a radius of 3.
            radius = MathF.Max(radius, (r.Size * r.Transform.LossyScale).Length() * 0.5f);
        }

        Session.Camera.Frame(live.Transform.Position, radius);
    }

    private void Pointer(Vector2 screen)
    {
        var mouse = Raylib.GetMousePosition();
        var delta = Raylib.GetMouseDelta();
        var scale = Scale(screen);
        var overPanel = panels.Contains(mouse, screen, scale);
        var wheel = Raylib.GetMouseWheelMove();
        // A panel that takes the wheel for scrolling keeps it from the camera.
        if (wheel != 0 && !panels.Scroll(mouse, screen, scale, wheel))
        {
            Session.Camera.Zoom(wheel);
        }

        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            Session.Camera.Orbit(delta);
        }

        if (Raylib.IsMouseButtonDown(MouseButton.Middle))
        {
            Session.Camera.Pan(delta, screen.Y);
        }

        // One key with two uses: on a press it adds to the selection, and during a drag or a drop
        // it turns snapping off.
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

        // Not an else: a quick click can report press and release in the same turn, and then both
        // Press and Release must run.
        if (pointer.Released)
        {
            Release(mouse, screen, scale, overPanel, free);
        }
    }

    private void Press(Vector2 mouse, Vector2 screen, float scale, bool overPanel, bool ctrl)
    {
        pressAt = mouse;
        if (panels.InPalette(mouse, screen, scale))
        {
            // Only remembers the template; it is placed in Release, and no gizmo drag starts.
            panels.PaletteDrag = panels.PaletteAt(mouse, screen, scale);
            return;
        }

        if (EditorPanels.InHierarchy(mouse, screen, scale))
        {
            if (panels.HierarchyNodeAt(mouse, scale) is { } node)
            {
                Editor.Select(node, add: ctrl);
            }

            return;
        }

        if (EditorPanels.InInspector(mouse, screen, scale))
        {
            panels.BeginTyping(mouse, scale);
            return;
        }

        // Catches the parts of the panels that none of the tests above claimed, so the press does
        // not reach the level behind them.
        if (overPanel)
        {
            return;
        }

        panels.CancelTyping();
        // Handles are tried before objects, so they can be grabbed in front of one. The gizmo
        // keeps its last points when the selection empties, hence the check on the count.
        var handle = Editor.Selection.Count > 0 ? gizmo.HandleAt(mouse) : GizmoHandle.None;
        if (handle == GizmoHandle.None)
        {
            var (origin, direction) = Session.Camera.Ray(mouse, screen);
            var picked = Session.PickAt(origin, direction);
            if (picked is null)
            {
                Editor.ClearSelection();
                return;
            }

            // Pressing an object that is already selected leaves the selection as it is, so
            // several objects can be dragged together.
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
            // Nodes without a live object have nothing to preview and are left out.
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
        // A ray that misses the horizontal plane falls back to the anchor itself, so the later
        // differences always have a start.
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
            // If the ray misses the plane, the case does not match and the last delta stands. The
            // same goes for the turn below.
            case GizmoHandle.Plane when Picking.Plane(origin, direction, gizmo.Anchor.Y) is { } ground:
                dragDelta = ground - pressGround;
                dragDelta.Y = 0;
                break;
            case GizmoHandle.Height:
                // World units per pixel at the gizmo's distance: the visible height there is 2 *
                // distance * tan(half the field of view), and dividing by 360 instead of 180 does
                // the halving. At distance 10, 60 degrees and 720 pixels it is about 0.016, so 100
                // pixels lift by 1.6. Screen Y grows downwards, hence press minus mouse.
                var perPixel = 2f * Vector3.Distance(Session.Camera.Position, gizmo.Anchor) * MathF.Tan(Session.Camera.FieldOfView * MathF.PI / 360f) / screen.Y;
                dragDelta = new Vector3(0, (pressAt.Y - mouse.Y) * perPixel, 0);
                break;
            case GizmoHandle.Turn when Picking.Plane(origin, direction, gizmo.Anchor.Y) is { } ground:
                var angle = MathF.Atan2(ground.Z - gizmo.Anchor.Z, ground.X - gizmo.Anchor.X);
                // Press minus current, because a positive turn about Y carries +X towards -Z,
                // which lowers this angle. Dragging from +X to -Z gives 0 - (-90) = 90 degrees.
                var degrees = (pressAngle - angle) * 180f / MathF.PI;
                dragTurn = free ? degrees : GridSnap.Snap(degrees, Editor.AngleStep);
                break;
            case GizmoHandle.Scale:
                // 150 pixels to the right double the size and 75 give 1.5. The floor of 0.05 keeps
                // a long pull to the left from reaching zero or mirroring the object.
                var factor = MathF.Max(0.05f, 1f + ((mouse.X - pressAt.X) / 150f));
                dragScale = free ? factor : MathF.Max(0.05f, GridSnap.Snap(factor, 0.05f));
                break;
        }

        // The live objects follow the drag; the file takes the edit once the button is let go.
        foreach (var (transform, position, rotation, scale) in dragStart)
        {
            // Worked out from the recorded start every time, so rounding does not build up from
            // frame to frame.
            var moved = position + dragDelta;
            transform.LocalPosition = free ? moved : new Vector3(GridSnap.Snap(moved.X, step), GridSnap.Snap(moved.Y, step), GridSnap.Snap(moved.Z, step));
            // The turn stands on the left, so it is applied after the object's own rotation, about
            // its parent's vertical axis even when the object is tilted.
            transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, dragTurn * MathF.PI / 180f) * rotation;
            transform.LocalScale = scale * dragScale;
        }
    }

    private void Release(Vector2 mouse, Vector2 screen, float scale, bool overPanel, bool free)
    {
        if (panels.PaletteDrag is { } template)
        {
            panels.PaletteDrag = null;
            var (origin, direction) = Session.Camera.Ray(mouse, screen);
            // Letting go over a panel, or where the ray finds no ground, drops the template
            // without an edit.
            if (!overPanel && Session.GroundAt(origin, direction) is { } point)
            {
                Session.Edit(e => e.Place(template, point, snap: !free));
            }

            return;
        }

        var handle = dragging;
        dragging = GizmoHandle.None;
        // Under 3 pixels of travel counts as a click: the selection stays, but no edit is made,
        // and any small preview movement is undone.
        if (handle == GizmoHandle.None || Vector2.Distance(mouse, pressAt) < 3f)
        {
            RestoreDragStart();
            return;
        }

        // The preview is taken back first, so the edit starts from the state before the drag and
        // not on top of it.
        RestoreDragStart();
        // The edit captures these copies, which the next BeginDrag cannot reset.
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

        // Emptying the list makes a second call harmless and also hides the drag readout.
        dragStart.Clear();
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
            // The corners of a unit cube around the origin, numbered by bits: 1 for X, 2 for Y, 4
            // for Z. Corner 5 is (0.5, -0.5, 0.5).
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            // One corner without a screen point drops the whole box, since its edges could not be
            // drawn.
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
                // An edge joins two corners that differ in one bit. Drawing only from the corner
                // where that bit is clear gives each of the 12 edges once; corner 1 links to 3 and
                // 5.
                if ((i & bit) == 0)
                {
                    Raylib.DrawLineEx(corners[i], corners[i | bit], 2f, EditorColours.Outline);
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

        // Only the first selected object carries the gizmo. This also sets the anchor that the
        // drag code measures from.
        gizmo.Place(live.Transform.Position, Session.Camera, screen);
        if (gizmo.Centre is not { } centre)
        {
            return;
        }

        for (var i = 0; i < Gizmo.RingPoints; i++)
        {
            // The remainder joins the last point back to the first, and a piece with either end
            // off the screen is skipped.
            if (gizmo.Ring[i] is { } a && gizmo.Ring[(i + 1) % Gizmo.RingPoints] is { } b)
            {
                Raylib.DrawLineEx(a, b, 3f, EditorColours.Turn);
            }
        }

        if (gizmo.ArrowTip is { } tip)
        {
            Raylib.DrawLineEx(centre, tip, 4f, EditorColours.Lift);
            Raylib.DrawCircleV(tip, 7f, EditorColours.Lift);
        }

        if (gizmo.ScaleBox is { } box)
        {
            Raylib.DrawLineEx(centre, box, 2f, EditorColours.Text);
            Raylib.DrawRectangleV(box - new Vector2(7, 7), new Vector2(14, 14), EditorColours.Text);
        }

        Raylib.DrawRectangleV(centre - new Vector2(8, 8), new Vector2(16, 16), EditorColours.Plane);
        if (dragging != GizmoHandle.None && dragStart.Count > 0)
        {
            var (transform, _, _, _) = dragStart[0];
            // Moves show the live position, which is already snapped, rather than the distance
            // dragged.
            var readout = dragging switch
            {
                GizmoHandle.Turn => string.Create(CultureInfo.InvariantCulture, $"turn {dragTurn:0.#}°"),
                GizmoHandle.Scale => string.Create(CultureInfo.InvariantCulture, $"scale ×{dragScale:0.##}"),
                _ => "at " + Inspector.VectorText(transform.LocalPosition),
            };
            writer.Label(readout, centre + new Vector2(18, -28), 15f * scale, EditorColours.Text, EditorColours.Readout);
        }
    }

}
