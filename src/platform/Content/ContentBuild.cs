/*
 * Turns a build file into an ordered list of scene paths and a matching list of scene names. Load
 * finds the file, reads it through the library's ContentFolder, checks each entry, and only then
 * calls the private constructor, so a build it returns has at least one scene. It checks that
 * scene files exist but does not open them; a bad one shows up when the scene itself is loaded.
 */
using System.Text.Json;

namespace KnifeOrbit.Platform.Content;

/// <summary>A build file, <c>{ "scenes": [ "scenes/preloader.json", … ] }</c>: the scenes by build index.</summary>
public sealed class ContentBuild
{
    /// <summary>
    /// Keeps the list it is given, not a copy; Load passes a fresh one and does not touch it
    /// afterwards.
    /// </summary>
    private ContentBuild(string file, List<string> scenePaths)
    {
        File = file;
        ScenePaths = scenePaths;
        // A plain loop: the game's build is read at start, where a query would be compiled at run time.
        var names = new List<string>(scenePaths.Count);
        // One name per path in the same order, so an index means the same scene in both lists:
        // "scenes/preloader.json" gives "preloader".
        foreach (var p in scenePaths)
        {
            names.Add(Path.GetFileNameWithoutExtension(p));
        }

        SceneNames = names;
    }

    /// <summary>The build file, relative to the content folder when it lies inside it.</summary>
    public string File { get; }

    /// <summary>Scene files relative to the content folder, by build index.</summary>
    public IReadOnlyList<string> ScenePaths { get; }

    /// <summary>Scene names (file names without extension), by build index.</summary>
    public IReadOnlyList<string> SceneNames { get; }

    /// <summary>True when the argument names a build file by path rather than a build by name.</summary>
    public static bool IsPath(string nameOrPath) =>
        nameOrPath.Contains('/', StringComparison.Ordinal) || nameOrPath.Contains('\\', StringComparison.Ordinal) ||
        nameOrPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    internal static ContentBuild Load(ContentLibrary library, string nameOrPath)
    {
        var folder = library.Folder;
        string full;
        // "game" is looked up as builds/game.json in the content folder, while "game.json" counts
        // as a path and is taken from the working directory.
        if (IsPath(nameOrPath))
        {
            full = Path.GetFullPath(nameOrPath);
            if (!System.IO.File.Exists(full))
            {
                throw new ContentException(nameOrPath, JsonPaths.Root, "there is no such build file");
            }
        }
        else
        {
            // No content file named this build, so a refused name is reported against the command
            // line option.
            var relative = folder.Resolve($"builds/{nameOrPath}.json", "command line", "--build");
            full = folder.FullPath(relative);
            if (!System.IO.File.Exists(full))
            {
                // Enumerating a folder that does not exist would throw and hide the message below,
                // hence the check.
                var builds = Directory.Exists(folder.FullPath("builds"))
                    ? Directory.EnumerateFiles(folder.FullPath("builds"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)
                    : Enumerable.Empty<string?>();
                throw new ContentException(relative, JsonPaths.Root, $"there is no build '{nameOrPath}'; builds: {string.Join(", ", builds)}");
            }
        }

        // This label becomes File and opens the error messages from here on.
        var label = folder.NameOf(full);
        using var document = folder.Read(full, label);
        var parser = new FileParser(library, label, inAsset: true);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw parser.WrongType(JsonPaths.Root, "a build ({\"scenes\": […]})", root);
        }

        var scenes = new List<string>();
        // Tells a missing field from an empty list, which get different messages.
        var sawScenes = false;
        foreach (var (name, value) in parser.Properties(root, JsonPaths.Root))
        {
            var path = JsonPaths.Field(JsonPaths.Root, name);
            if (name == JsonPaths.SchemaField)
            {
                continue;
            }

            if (name != "scenes")
            {
                throw parser.Error(path, "unknown field of a build; valid fields: scenes");
            }

            sawScenes = true;
            var i = 0;
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in parser.Array(value, path))
            {
                var itemPath = JsonPaths.Index(path, i++);
                // The normalised path is what gets stored, so "./scenes/a.json" is kept as
                // "scenes/a.json".
                var scene = folder.Resolve(parser.String(item, itemPath), label, itemPath);
                if (!folder.Exists(scene))
                {
                    throw parser.Error(itemPath, $"missing scene '{scene}'");
                }

                // Folders do not count: "scenes/a.json" and "bonus/a.json" clash, though "a" and
                // "A" do not.
                if (!names.Add(Path.GetFileNameWithoutExtension(scene)))
                {
                    throw parser.Error(itemPath, $"two scenes of the build are named '{Path.GetFileNameWithoutExtension(scene)}'");
                }

                scenes.Add(scene);
            }
        }

        if (!sawScenes)
        {
            throw parser.Error(JsonPaths.Root, "a build needs \"scenes\"");
        }

        if (scenes.Count == 0)
        {
            throw parser.Error(JsonPaths.Field(JsonPaths.Root, "scenes"), "a build needs at least one scene");
        }

        return new ContentBuild(label, scenes);
    }
}
