using System.Numerics;
using System.Text.Json.Nodes;

namespace KnifeOrbit.Platform.Editing;

/// <summary>
/// The editor's model of one scene: a selection, the edits a designer makes to it (move, turn, scale, delete,
/// duplicate, place, set a setting), each one step of the undo history, and the file they save to. Knows nothing
/// of the window: the window turns clicks and drags into these calls.
/// </summary>
public sealed class SceneEditor(SceneDocument document)
{
    private readonly List<JsonObject> selection = [];
    private IEdit? preview;

    public SceneDocument Document { get; } = document;

    public EditHistory History { get; } = new();

    public IReadOnlyList<JsonObject> Selection => selection;

    /// <summary>The grid step of moves (units) and turns (degrees) when snapping.</summary>
    public float GridStep { get; set; } = GridSnap.DefaultStep;

    public float AngleStep { get; set; } = GridSnap.DefaultAngle;

    public void Select(JsonObject? node, bool add = false)
    {
        if (!add)
        {
            selection.Clear();
        }

        if (node is not null && !selection.Contains(node))
        {
            selection.Add(node);
        }
    }

    public void ClearSelection() => selection.Clear();

    public void Select(string path, bool add = false) =>
        Select(Document.Find(path) ?? throw new ArgumentException($"no object '{path}' in the scene", nameof(path)), add);

    /// <summary>Moves every selected object by a delta; with snapping each lands on the grid.</summary>
    public void Move(Vector3 delta, bool snap = true) => Commit(MoveEdit(delta, snap));

    /// <summary>Turns every selected object about the up axis.</summary>
    public void Turn(float degrees, bool snap = true) => Commit(Each("turn", node =>
    {
        var r = Document.Rotation(node);
        var y = r.Y + degrees;
        r.Y = snap ? GridSnap.Snap(y, AngleStep) : y;
        return new SetFieldEdit(node, "rotation", SceneDocument.VectorNode(r), "turn " + SceneDocument.NameOf(node));
    }));

    /// <summary>Scales every selected object by a factor on every axis.</summary>
    public void Resize(float factor, bool snap = true) => Commit(Each("scale", node =>
    {
        var s = Document.Scale(node) * factor;
        if (snap)
        {
            s = new Vector3(GridSnap.Snap(s.X, 0.05f), GridSnap.Snap(s.Y, 0.05f), GridSnap.Snap(s.Z, 0.05f));
        }

        return new SetFieldEdit(node, "scale", SceneDocument.VectorNode(s), "scale " + SceneDocument.NameOf(node));
    }));

    /// <summary>Sets the position, rotation or scale of one object to a typed vector.</summary>
    public void SetPlacement(JsonObject node, string field, Vector3 value)
    {
        if (field is not ("position" or "rotation" or "scale"))
        {
            throw new ArgumentException($"'{field}' is not a placement", nameof(field));
        }

        Commit(new SetFieldEdit(node, field, SceneDocument.VectorNode(value), $"set {field} of {SceneDocument.NameOf(node)}"));
    }

    /// <summary>
    /// Shows a move while the pointer drags: the last preview is taken back and the new one applied, outside the
    /// history, until <see cref="EndDrag"/> makes it one step.
    /// </summary>
    public void DragTo(Vector3 delta, bool snap = true)
    {
        preview?.Revert();
        preview = MoveEdit(delta, snap);
        preview.Apply();
    }

    public void EndDrag()
    {
        if (preview is { } edit)
        {
            preview = null;
            edit.Revert();
            Commit(edit);
        }
    }

    public void CancelDrag()
    {
        preview?.Revert();
        preview = null;
    }

    public void Delete()
    {
        var parts = new List<IEdit>();
        foreach (var node in selection)
        {
            // A child of an object that is deleted too goes with its parent.
            if (!IsUnderSelected(node))
            {
                parts.Add(ListEdit.Remove(Document.ListOf(node), node, "delete " + SceneDocument.NameOf(node)));
            }
        }

        Commit(Group("delete", parts));
        selection.Clear();
    }

    /// <summary>Copies every selected object beside its original, under a new name; the copies become the selection.</summary>
    public void Duplicate()
    {
        var parts = new List<IEdit>();
        var copies = new List<JsonObject>();
        var taken = Names();
        foreach (var node in selection)
        {
            var copy = (JsonObject)node.DeepClone();
            SetName(copy, FreeName(SceneDocument.NameOf(node), taken));
            var list = Document.ListOf(node);
            parts.Add(ListEdit.Insert(list, list.IndexOf(node) + 1, copy, "duplicate " + SceneDocument.NameOf(node)));
            copies.Add(copy);
        }

        Commit(Group("duplicate", parts));
        selection.Clear();
        selection.AddRange(copies);
    }

    /// <summary>Places an instance of a template at a point of the level (on the grid when snapping); it becomes the selection.</summary>
    public JsonObject Place(string template, Vector3 point, bool snap = true)
    {
        var at = snap ? new Vector3(GridSnap.Snap(point.X, GridStep), GridSnap.Tidy(point.Y), GridSnap.Snap(point.Z, GridStep)) : point;
        var node = new JsonObject
        {
            ["template"] = template,
            ["name"] = FreeName(ObjectName(template), Names()),
            ["position"] = SceneDocument.VectorNode(at),
        };
        Commit(ListEdit.Insert(Document.Objects, Document.Objects.Count, node, "place " + template));
        Select(node);
        return node;
    }

    /// <summary>
    /// Sets a setting of a component of an object. An instance of a template overrides it in a component entry of
    /// the same type, made if the instance has none yet.
    /// </summary>
    public void SetSetting(JsonObject node, string componentType, string setting, JsonNode? value)
    {
        var label = $"set {componentType}.{setting} of {SceneDocument.NameOf(node)}";
        if (Component(node, componentType) is { } component)
        {
            Commit(new SetFieldEdit(component, setting, value, label));
            return;
        }

        var entry = new JsonObject { ["type"] = componentType, [setting] = value };
        if (node["components"] is JsonArray list)
        {
            Commit(ListEdit.Insert(list, list.Count, entry, label));
        }
        else
        {
            Commit(new SetFieldEdit(node, "components", new JsonArray(entry), label));
        }
    }

    /// <summary>The object's own entry for a component type, or null.</summary>
    public static JsonObject? Component(JsonObject node, string componentType)
    {
        if (node["components"] is JsonArray list)
        {
            foreach (var c in list)
            {
                if (c is JsonObject o && o["type"] is JsonValue t && t.TryGetValue<string>(out var type) && type == componentType)
                {
                    return o;
                }
            }
        }

        return null;
    }

    public bool Undo()
    {
        CancelDrag();
        var undone = History.Undo();
        DropMissingFromSelection();
        return undone;
    }

    public bool Redo()
    {
        CancelDrag();
        var redone = History.Redo();
        DropMissingFromSelection();
        return redone;
    }

    /// <summary>The file's text as it stands; marks the history saved.</summary>
    public string Save()
    {
        CancelDrag();
        var text = Document.Save();
        History.MarkSaved();
        return text;
    }

    private IEdit MoveEdit(Vector3 delta, bool snap) => Each("move", node =>
    {
        var p = Document.Position(node) + delta;
        if (snap)
        {
            p = new Vector3(GridSnap.Snap(p.X, GridStep), GridSnap.Snap(p.Y, GridStep), GridSnap.Snap(p.Z, GridStep));
        }

        return new SetFieldEdit(node, "position", SceneDocument.VectorNode(p), "move " + SceneDocument.NameOf(node));
    });

    private IEdit Each(string verb, Func<JsonObject, IEdit> edit)
    {
        var parts = new List<IEdit>(selection.Count);
        foreach (var node in selection)
        {
            parts.Add(edit(node));
        }

        return Group(verb, parts);
    }

    private static IEdit Group(string verb, List<IEdit> parts) =>
        parts.Count == 1 ? parts[0] : new CompoundEdit($"{verb} {parts.Count} objects", parts);

    private void Commit(IEdit edit)
    {
        if (edit is CompoundEdit { Parts.Count: 0 })
        {
            return;
        }

        History.Do(edit);
    }

    private bool IsUnderSelected(JsonObject node)
    {
        for (var up = node.Parent?.Parent; up is not null; up = up.Parent?.Parent)
        {
            if (up is JsonObject o && selection.Contains(o))
            {
                return true;
            }
        }

        return false;
    }

    private void DropMissingFromSelection() => selection.RemoveAll(n => !InScene(n));

    private bool InScene(JsonObject node)
    {
        JsonNode? up = node;
        while (up?.Parent is { } parent)
        {
            up = parent;
        }

        return ReferenceEquals(up, Document.Root);
    }

    private HashSet<string> Names()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in Document.Walk())
        {
            names.Add(SceneDocument.NameOf(item.Node));
        }

        return names;
    }

    /// <summary>A name no object of the scene has: the base without its number, then the first free number.</summary>
    private static string FreeName(string name, HashSet<string> taken)
    {
        var stem = name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        if (stem.Length == 0)
        {
            stem = name;
        }

        for (var n = 1; ; n++)
        {
            var candidate = stem + n;
            if (taken.Add(candidate))
            {
                return candidate;
            }
        }
    }

    /// <summary>A template's name as an object name: "lose-zone" gives "LoseZone".</summary>
    private static string ObjectName(string template)
    {
        var words = template.Split(['-', '_', ' '], StringSplitOptions.RemoveEmptyEntries);
        return words.Length == 0 ? template : string.Concat(words.Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
    }

    private static void SetName(JsonObject node, string name)
    {
        if (node.ContainsKey("name"))
        {
            node["name"] = name;
        }
        else
        {
            // An instance named after its template gets its own name just after the template field.
            var at = node.IndexOf("template");
            node.Insert(at + 1, "name", name);
        }
    }
}
