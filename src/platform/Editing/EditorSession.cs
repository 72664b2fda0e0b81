using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Files;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Platform.Editing;

/// <summary>
/// The editor beside a running game: it holds the edited scene's document and shows it live by loading the
/// scene from the document's unsaved text, so what the designer sees is exactly what the loader makes of the
/// file. An edit the loader refuses is taken back, with the loader's own message. Play-testing runs the edited
/// scene from its start; coming back keeps the document, its history, the selection and the camera.
/// </summary>
public sealed class EditorSession
{
    private const int DefaultGroundLayer = 8;

    private readonly Runtime runtime;
    private readonly ContentSceneSource source;
    private int sceneIndex = -1;
    private bool awaitingVerdict;
    private bool undoIfRefused;
    private bool restoring;
    private readonly List<MeshRenderer> renderers = [];

    public EditorSession(Runtime runtime, ContentSceneSource source)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(source);
        this.runtime = runtime;
        this.source = source;
    }

    public SceneEditor? Editor { get; private set; }

    /// <summary>The edited scene's file, relative to the content folder ("scenes/level01.json").</summary>
    public string? ScenePath { get; private set; }

    public EditorCamera Camera { get; } = new();

    /// <summary>Editing: game time stands still and the editor has the input.</summary>
    public bool IsEditing { get; private set; }

    /// <summary>The edited scene is being played from its start; Esc comes back to the editor.</summary>
    public bool IsPlayTesting { get; private set; }

    /// <summary>Why the last edit or save was refused (the loader's one line), until the next one succeeds.</summary>
    public string? Problem { get; private set; }

    /// <summary>What the status line says happened last ("saved scenes/level01.json").</summary>
    public string? Notice { get; private set; }

    /// <summary>The template names a designer may place, from the content folder's templates.</summary>
    public IReadOnlyList<string> Palette { get; private set; } = [];

    /// <summary>Counts the loads of the edited scene, so that a view knows when to read it again.</summary>
    public int Shown { get; private set; }

    /// <summary>Raised each time the editor opens over the game, before the scene is shown as the document.</summary>
    public event Action? Entered;

    /// <summary>Opens the active scene in the editor (keeping the document if it is the scene edited before).</summary>
    public void Enter()
    {
        var index = runtime.Scenes.ActiveIndex;
        if (index < 0)
        {
            return;
        }

        Entered?.Invoke();

        var path = source.Build.ScenePaths[index];
        if (Editor is null || path != ScenePath)
        {
            var folder = source.Library.Folder;
            var text = folder.ReadText(folder.FullPath(path), path);
            Editor = new SceneEditor(SceneDocument.Parse(text, path, Template));
            ScenePath = path;
            Palette = PlaceableTemplates(folder.Root);
            FrameLevel();
        }

        sceneIndex = index;
        IsEditing = true;
        IsPlayTesting = false;
        Rebuild(undoIfRefused: false);
    }

    /// <summary>Leaves the editor; the game goes on in the scene as it was last shown.</summary>
    public void Leave()
    {
        IsEditing = false;
        IsPlayTesting = false;
    }

    public void PlayTest()
    {
        if (!IsEditing)
        {
            return;
        }

        Editor?.CancelDrag();
        IsEditing = false;
        IsPlayTesting = true;
        Rebuild(undoIfRefused: false);
    }

    public void BackFromPlayTest()
    {
        if (!IsPlayTesting)
        {
            return;
        }

        IsPlayTesting = false;
        IsEditing = true;
        Rebuild(undoIfRefused: false);
    }

    /// <summary>Makes an edit through the editor and shows it; an edit the loader refuses is undone.</summary>
    public void Edit(Action<SceneEditor> edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        if (Editor is null)
        {
            return;
        }

        var before = Editor.History.Done;
        edit(Editor);
        if (Editor.History.Done != before)
        {
            Rebuild(undoIfRefused: true);
        }
    }

    /// <summary>Shows why a typed value was not taken before it reached the document (three numbers expected).</summary>
    public void Refuse(string message)
    {
        Problem = message;
        Notice = "refused: " + message;
    }

    public void Undo()
    {
        if (Editor?.Undo() == true)
        {
            Rebuild(undoIfRefused: false);
        }
    }

    public void Redo()
    {
        if (Editor?.Redo() == true)
        {
            Rebuild(undoIfRefused: false);
        }
    }

    /// <summary>
    /// Writes the scene file in the one layout, unless the scene as it stands does not load; a save with no edit
    /// writes the bytes that were read.
    /// </summary>
    public bool Save()
    {
        if (Editor is null || ScenePath is null)
        {
            return false;
        }

        if (awaitingVerdict || runtime.SceneLoadFailure is not null)
        {
            Notice = $"not saved: {(awaitingVerdict ? "the last edit is still loading" : Problem)}";
            return false;
        }

        var text = Editor.Save();
        var folder = source.Library.Folder;
        try
        {
            OutputFile.WriteText(folder.FullPath(ScenePath), text, insideFolder: folder.Root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Notice = $"not saved: {ScenePath}: {e.Message}";
            return false;
        }

        folder.SetUnsaved(ScenePath, null);
        Notice = $"saved {ScenePath}";
        return true;
    }

    /// <summary>Called once a frame: takes the loader's verdict on the last shown edit.</summary>
    public void Update()
    {
        if (!awaitingVerdict || runtime.Scenes.PendingIndex >= 0)
        {
            return;
        }

        awaitingVerdict = false;
        Shown++;
        if (runtime.SceneLoadFailure is { } failure)
        {
            Problem = failure.Message;
            if (undoIfRefused && Editor?.Undo() == true)
            {
                Notice = "refused: " + failure.Message;
                Rebuild(undoIfRefused: false);
                restoring = true;
                return;
            }
        }
        else if (restoring)
        {
            // The scene as it was before the refused edit is back; the refusal stays on show.
            restoring = false;
        }
        else
        {
            Problem = null;
        }
    }

    /// <summary>The live object made from a document node, found by its path, or null.</summary>
    public SceneObject? LiveObject(JsonObject node) =>
        Editor is null ? null : runtime.FindByPath(Editor.Document.PathOf(node));

    /// <summary>The document's object that a live object was made from: itself or the nearest ancestor in the file.</summary>
    public JsonObject? NodeOf(SceneObject live)
    {
        if (Editor is null)
        {
            return null;
        }

        for (var path = live.Path; path.Length > 0; path = path.Contains('/', StringComparison.Ordinal) ? path[..path.LastIndexOf('/')] : "")
        {
            if (Editor.Document.Find(path) is { } node)
            {
                return node;
            }
        }

        return null;
    }

    /// <summary>The document's object under a ray: the nearest drawn box that is not ground, else the ground.</summary>
    public JsonObject? PickAt(Vector3 origin, Vector3 direction)
    {
        renderers.Clear();
        runtime.FindAll(renderers);
        var ground = GroundLayer;
        MeshRenderer? best = null;
        var bestDistance = float.PositiveInfinity;
        var bestIsGround = true;
        foreach (var r in renderers)
        {
            if (Picking.Box(r.LocalToWorld, origin, direction) is not { } distance)
            {
                continue;
            }

            var isGround = r.Object.Layer == ground;
            if ((bestIsGround && !isGround) || (isGround == bestIsGround && distance < bestDistance))
            {
                best = r;
                bestDistance = distance;
                bestIsGround = isGround;
            }
        }

        return best is null ? null : NodeOf(best.Object);
    }

    /// <summary>Where a placed object stands: on the ground under the ray, else on the level's floor height of 0.</summary>
    public Vector3? GroundAt(Vector3 origin, Vector3 direction)
    {
        renderers.Clear();
        runtime.FindAll(renderers);
        var ground = GroundLayer;
        float? height = null;
        var nearest = float.PositiveInfinity;
        foreach (var r in renderers)
        {
            if (r.Object.Layer == ground && Picking.Box(r.LocalToWorld, origin, direction) is { } d && d < nearest)
            {
                nearest = d;
                height = r.Transform.Position.Y;
            }
        }

        return Picking.Plane(origin, direction, height ?? 0f);
    }

    /// <summary>Looks at the player, or at the middle of the level when there is none.</summary>
    public void FrameLevel()
    {
        renderers.Clear();
        runtime.FindAll(renderers);
        if (runtime.FindWithTag("Player") is { } player)
        {
            Camera.Frame(player.Transform.Position, 8f);
        }
        else if (renderers.Count > 0)
        {
            var sum = Vector3.Zero;
            foreach (var r in renderers)
            {
                sum += r.Transform.Position;
            }

            Camera.Frame(sum / renderers.Count, 12f);
        }
    }

    private int GroundLayer => source.Library.Project.Physics.LayerOf("Ground") is var layer and >= 0 ? layer : DefaultGroundLayer;

    private void Rebuild(bool undoIfRefused)
    {
        if (Editor is null || ScenePath is null)
        {
            return;
        }

        source.Library.Folder.SetUnsaved(ScenePath, Editor.Document.Save());
        source.Library.Forget();
        runtime.Scenes.Load(sceneIndex);
        awaitingVerdict = true;
        this.undoIfRefused = undoIfRefused;
    }

    private JsonObject? Template(string name)
    {
        var relative = $"templates/{name}.json";
        var folder = source.Library.Folder;
        if (!folder.Exists(relative))
        {
            return null;
        }

        try
        {
            return JsonNode.Parse(folder.ReadText(folder.FullPath(relative), relative)) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or ContentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Templates that stand in a level, the ones a level is mostly made of first; screens, panels and effects are
    /// made by the game, not placed.
    /// </summary>
    private static List<string> PlaceableTemplates(string root)
    {
        string[] first = ["knife", "block", "striking-enemy", "shooting-enemy", "lose-zone", "sawblade", "finish-zone"];
        string[] notPlaced = ["level-hud", "win-panel", "start-overlay", "joystick", "boss-health-bar", "stage-point", "poof", "bullet", "player"];
        var folder = Path.Combine(root, "templates");
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var names = Directory.EnumerateFiles(folder, "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Where(n => !n.StartsWith("demo-", StringComparison.Ordinal) && !notPlaced.Contains(n))
            .ToHashSet(StringComparer.Ordinal);
        return [.. first.Where(names.Contains), .. names.Except(first).Order(StringComparer.Ordinal)];
    }
}
