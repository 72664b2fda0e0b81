/*
 * Creates a scene file from a layout embedded in the program and appends its path to a build's
 * list of scenes. Run first refuses bad names, a missing build and a scene that exists, then
 * changes the parsed build in memory, and writes to disk only once both target files pass their
 * check. Refusals end as a UsageException, while a build file of the wrong shape ends as a
 * ContentException from ReadBuild.
 */
using System.CommandLine;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Files;

namespace KnifeOrbit.App.Commands;

/// <summary>
/// <c>new-level NAME</c>: writes <c>scenes/NAME.json</c> from a small starting layout (ground, walls, player,
/// camera, a finish, the HUD and panels) and adds it to the end of the build, so that it plays at once.
/// </summary>
internal static partial class NewLevelCommand
{
    public static Command Create(CommandContext context)
    {
        var name = new Argument<string>("name") { Description = "the scene's name: lower-case letters, digits and '-'" };
        IReadOnlyList<BoundOption> options = [context.Options.Build, context.Options.Content];
        var command = CommandLineOptions.AddTo(new Command("new-level", "make a scene from a starting layout and add it to the build (--build, default: game)"), options);
        command.Arguments.Add(name);
        command.SetAction(r => context.Run(r, AppCommand.NewLevel, options, o => Run(o, r.GetValue(name)!, context.Output, context.CurrentDirectory)));
        return command;
    }

    public static int Run(AppOptions options, string name, TextWriter output, string currentDirectory)
    {
        if (!SceneName().IsMatch(name))
        {
            throw new UsageException($"new-level: '{name}' is not a scene name: lower-case letters, digits and '-', starting with a letter, at most 40");
        }

        // The build's name becomes a file name under builds/, so it must fit the same pattern as a
        // scene's name, and a path is refused.
        if (ContentBuild.IsPath(options.Build) || !SceneName().IsMatch(options.Build))
        {
            throw new UsageException($"new-level: --build names a build of the content folder ('game', 'demos'), not '{options.Build}'");
        }

        var root = GameSetup.ContentRoot(options, currentDirectory);
        var buildFile = Path.Combine(root, "builds", options.Build + ".json");
        var scenePath = $"scenes/{name}.json";
        var sceneFile = Path.Combine(root, "scenes", name + ".json");
        if (!File.Exists(buildFile))
        {
            throw new UsageException($"new-level: there is no build 'builds/{options.Build}.json' in {root}");
        }

        if (File.Exists(sceneFile))
        {
            throw new UsageException($"new-level: {scenePath} exists already; choose another name");
        }

        var build = ReadBuild(root, buildFile, options.Build);
        // ReadBuild returns only an object whose "scenes" is an array, so the cast holds. The
        // addition stays in memory until the build file is written below.
        var scenes = (JsonArray)build["scenes"]!;
        scenes.Add(scenePath);

        Directory.CreateDirectory(Path.GetDirectoryName(sceneFile)!);
        try
        {
            // Both files are checked before either is written, so a refusal leaves the content as it was.
            OutputFile.Check(sceneFile, root);
            OutputFile.Check(buildFile, root);
            // The scene is written first: if writing the build then fails, the build does not list
            // a scene that is missing.
            OutputFile.WriteText(sceneFile, ContentLayout.Format(StartingLayout()), insideFolder: root);
            OutputFile.WriteText(buildFile, ContentLayout.Format(build.ToJsonString()), insideFolder: root);
        }
        catch (IOException e)
        {
            throw new UsageException($"new-level: {e.Message}");
        }
        // The list already includes the new scene, so its index is the count less one: a build
        // that had 4 scenes now has 5 and reports scene 4.
        output.WriteLine($"made {scenePath} and added it to builds/{options.Build}.json as scene {scenes.Count - 1}; play it with: play --scene {name}");
        return 0;
    }

    /// <summary>
    /// A file holding just "null", an array, or an object without a "scenes" list fails the pattern
    /// and is reported at $.scenes; text that does not parse is reported at $.
    /// </summary>
    private static JsonObject ReadBuild(string root, string buildFile, string build)
    {
        var relative = $"builds/{build}.json";
        var text = new ContentFolder(root).ReadText(buildFile, relative);
        try
        {
            return JsonNode.Parse(text) is JsonObject o && o["scenes"] is JsonArray ? o
                : throw new ContentException(relative, "$.scenes", "a build needs a list of scenes");
        }
        catch (JsonException e)
        {
            throw new ContentException(relative, "$", $"not JSON ({e.Message})");
        }
    }

    /// <summary>The starting layout, with the schema a shipped scene names so that an editor completes it.</summary>
    private static string StartingLayout()
    {
        using var stream = typeof(NewLevelCommand).Assembly.GetManifestResourceStream("new-level.json")
            ?? throw new InvalidOperationException("the starting layout is not in the program");
        using var reader = new StreamReader(stream);
        var scene = JsonNode.Parse(reader.ReadToEnd())!.AsObject();
        // The path is relative to scenes/, where the file will lie. Insert throws on a key already
        // present, so the embedded layout must not have its own "$schema".
        scene.Insert(0, "$schema", "../schemas/scene.schema.json");
        return scene.ToJsonString();
    }

    /// <summary>
    /// One letter and up to 39 further characters make the limit of 40. "level-2" passes; "2nd" and
    /// "Level" do not. With no dot or slash allowed, a name cannot lead to another folder.
    /// </summary>
    [GeneratedRegex("^[a-z][a-z0-9-]{0,39}$")]
    private static partial Regex SceneName();
}
