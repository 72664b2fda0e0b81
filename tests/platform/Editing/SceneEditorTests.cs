/*
 * Drives SceneEditor over a small scene held as text and checks the results in the document, the
 * history and the saved text. Open parses the scene with a resolver for templates; a test then
 * selects objects by path or node, edits them, and compares what Save writes with the text it
 * started from. Edits act on the current selection, apart from Place and SetSetting, so a Select
 * has to come before a move, turn, resize, duplicate or delete.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Editing;

namespace KnifeOrbit.Platform.Tests.Editing;

public sealed class SceneEditorTests
{
    /// <summary>
    /// The text goes through ContentLayout.Format first, because the tests compare it byte for byte
    /// with what Save writes; a scene in another layout would differ without any edit.
    /// </summary>
    private static readonly string Scene = ContentLayout.Format("""
        {
          "objects": [
            {"name": "Ground", "position": [0, 0, 0], "components": [{"type": "BoxCollider", "size": [16, 1, 10]}]},
            {"template": "knife", "name": "Knife1", "position": [1, 0.5, 2]},
            {"template": "knife", "position": [-1, 0.5, 2]},
            {"name": "Props",
              "children": [
                {"name": "Rock1", "position": [3, 0, 4], "rotation": [0, 10, 0]}
              ]
            }
          ]
        }
        """);

    /// <summary>
    /// Only "knife" resolves to a template, with height 1 and scale 2 for instances that don't set
    /// their own; other names give null.
    /// </summary>
    private static SceneEditor Open(string? text = null) =>
        new(SceneDocument.Parse(text ?? Scene, "scenes/test.json", name => name == "knife"
            ? new JsonObject { ["position"] = new JsonArray(0, 1, 0), ["scale"] = new JsonArray(2, 2, 2) }
            : null));

    [Fact]
    public void A_save_with_no_edit_writes_the_bytes_it_read()
    {
        var editor = Open();

        Assert.Equal(Scene, editor.Save());
        Assert.False(editor.History.IsDirty);
    }

    /// <summary>
    /// Knife1 starts at x = 1 and the grid step is 0.5: 1.3 lands on 1.5, 1.2 on 1 and -1.74 on
    /// -1.5, while the unsnapped move stays at 1.3.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0, true, 1.5f)]
    [InlineData(0.2f, 0, true, 1f)]
    [InlineData(0.3f, 0, false, 1.3f)]
    [InlineData(-2.74f, 0, true, -1.5f)]
    public void A_move_lands_on_the_grid_unless_free(float dx, float dz, bool snap, float expectedX)
    {
        var editor = Open();
        editor.Select("Knife1");

        editor.Move(new Vector3(dx, 0, dz), snap);

        Assert.Equal(expectedX, editor.Document.Position(editor.Selection[0]).X, 4);
    }

    [Fact]
    public void One_move_changes_one_line_of_the_file_and_only_the_moved_value()
    {
        var editor = Open();
        editor.Select("Props/Rock1");

        editor.Move(new Vector3(0.5f, 0, -1));
        var before = Scene.Split('\n');
        var after = editor.Save().Split('\n');

        Assert.Equal(before.Length, after.Length);
        // Comparing by index is sound only because the line counts were found equal just before.
        var changed = Enumerable.Range(0, before.Length).Where(i => before[i] != after[i]).ToList();
        var line = Assert.Single(changed);
        Assert.Equal(before[line].Replace("[3, 0, 4]", "[3.5, 0, 3]", StringComparison.Ordinal), after[line]);
    }

    [Fact]
    public void An_instance_that_does_not_place_itself_moves_from_its_templates_placement()
    {
        var editor = Open();
        // This instance has no name in the file, so it is reached by index and selected by node.
        // Its position is removed on the node itself, outside the history, which leaves the
        // template's (0, 1, 0) to start from.
        var unnamed = editor.Document.Objects[2]!.AsObject();
        unnamed.Remove("position");
        editor.Select(unnamed);

        editor.Move(new Vector3(1, 0, 0));
        editor.Resize(1.5f);

        Assert.Equal(new Vector3(1, 1, 0), editor.Document.Position(unnamed));
        // The scale also comes from the template: 2 times 1.5 gives 3.
        Assert.Equal(new Vector3(3, 3, 3), editor.Document.Scale(unnamed));
    }

    [Fact]
    public void Every_kind_of_edit_undoes_to_the_original_bytes_and_redoes_to_the_edited_ones()
    {
        var editor = Open();
        editor.Select("Knife1");
        editor.Select("Props/Rock1", add: true);
        editor.Move(new Vector3(1, 0, 1));
        editor.Turn(40);
        editor.Resize(2);
        editor.SetSetting(editor.Document.Find("Ground")!, "BoxCollider", "size", new JsonArray(20, 1, 10));
        editor.SetSetting(editor.Document.Find("Knife1")!, "Knife", "damage", 3);
        editor.Place("lose-zone", new Vector3(2.2f, 0, 7.9f));
        editor.Select("Knife1");
        editor.Duplicate();
        editor.Select("Props");
        editor.Select("Props/Rock1", add: true);
        editor.Delete();
        var edited = editor.Save();
        var steps = 0;

        while (editor.Undo())
        {
            steps++;
        }

        // Move, Turn, Resize, two SetSetting calls, Place, Duplicate and Delete make eight steps;
        // selecting adds none, and an edit of two objects counts once.
        Assert.Equal(8, steps);
        Assert.Equal(Scene, editor.Save());
        while (editor.Redo())
        {
        }

        Assert.Equal(edited, editor.Save());
        Assert.Contains("""{"template": "lose-zone", "name": "LoseZone1", "position": [2, 0, 8]}""", edited);
        // The copy carries Knife1's earlier edits: (1, 0.5, 2) moved by (1, 0, 1), a turn of 40
        // snapped to 45, and the template's scale 2 doubled to 4. Its name takes the next free
        // number.
        Assert.Contains("""{"template": "knife", "name": "Knife2", "position": [2, 0.5, 3], "rotation": [0, 45, 0], "scale": [4, 4, 4],""", edited);
        Assert.Contains("""{"type": "BoxCollider", "size": [20, 1, 10]}""", edited);
        // Rock1 was selected together with its parent Props, so Delete has to cope with a child
        // whose parent goes in the same step.
        Assert.DoesNotContain("Rock1", edited);
    }

    [Fact]
    public void A_drag_is_one_step_of_the_history_whatever_it_passed_through()
    {
        var editor = Open();
        editor.Select("Knife1");

        editor.DragTo(new Vector3(0.4f, 0, 0));
        // Offsets count from where the drag began, not from the last call: the end is 1 + 3 = 4,
        // where adding them up would give 6.5.
        editor.DragTo(new Vector3(2.1f, 0, 0));
        editor.DragTo(new Vector3(3f, 0, 0));
        editor.EndDrag();

        Assert.Equal(4, editor.Document.Position(editor.Selection[0]).X);
        Assert.True(editor.Undo());
        Assert.Equal(1, editor.Document.Position(editor.Selection[0]).X);
        // Nothing is left to undo, so the three DragTo calls were stored as one step, closed by
        // EndDrag.
        Assert.False(editor.Undo());
    }

    [Fact]
    public void A_new_edit_after_an_undo_drops_the_redo_and_the_selection_forgets_what_undo_removed()
    {
        var editor = Open();
        var placed = editor.Place("knife", new Vector3(5, 0, 5));
        Assert.Same(placed, Assert.Single(editor.Selection));

        // Undoing the placement takes the object out of the document, so a selection that kept it
        // would point at a node no longer in the scene.
        editor.Undo();
        Assert.Empty(editor.Selection);
        editor.Select("Knife1");
        editor.Move(Vector3.UnitX);

        Assert.False(editor.Redo());
        Assert.True(editor.History.IsDirty);
    }

    [Fact]
    public void Text_that_is_not_a_scene_is_one_line_naming_the_file()
    {
        // The text is valid JSON, but its root is an array rather than an object, so the error
        // points at the root, "$".
        var e = Assert.Throws<ContentException>(() => SceneDocument.Parse("[1, 2]", "scenes/bad.json"));

        Assert.StartsWith("scenes/bad.json: $:", e.Message);
    }
}
