/*
 * Holds the JSON schemas and the shipped content files to each other. The schema texts are
 * generated from the component registry and the real content folder, then used in three ways:
 * compared with the schema files on disk, applied to each listed content file, and tried on a
 * small scene with one mistake put in. The parsed schemas are built once and shared by the tests.
 */
using System.Text.Json.Nodes;
using Json.Schema;
using KnifeOrbit.App.Commands;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Tests.Content;

/// <summary>The shipped schemas are those the registry gives, every shipped file passes them, and a slip fails.</summary>
public sealed class SchemaTests
{
    /// <summary>
    /// The three static fields must keep this order, because initializers run from top to bottom:
    /// the library needs the root, and the schemas need the library.
    /// </summary>
    private static readonly string root = ContentFolder.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the tests");

    private static readonly ContentLibrary library = new(new ContentFolder(root), GameSetup.CreateRegistry());

    private static readonly Dictionary<string, JsonSchema> schemas =
        SchemaCommand.Texts(library).ToDictionary(t => t.Kind, t => JsonSchema.FromText(t.Text));

    /// <summary>Each shipped file with the kind of its schema.</summary>
    private static List<(string File, string Kind)> Files()
    {
        var data = new List<(string, string)>();
        foreach (var (folder, kind) in new[] { ("scenes", "scene"), ("templates", "template"), ("builds", "build") })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.json").Order(StringComparer.Ordinal))
            {
                // The path is made relative with forward slashes on every platform, as the
                // expected schema reference is worked out by counting them.
                data.Add((Path.GetRelativePath(root, file).Replace('\\', '/'), kind));
            }
        }

        data.Add(("project.json", "project"));
        return data;
    }

    [Fact]
    public void The_shipped_schemas_are_the_ones_the_registry_gives()
    {
        foreach (var (kind, text) in SchemaCommand.Texts(library))
        {
            var file = Path.Combine(root, SchemaCommand.Folder, ContentSchema.FileName(kind));
            // The whole text is compared, so a difference in white space alone also counts as
            // stale.
            Assert.True(File.Exists(file) && File.ReadAllText(file) == text, $"{file} is stale: run 'schema'");
        }
    }

    [Fact]
    public void Every_shipped_file_names_its_schema_and_passes_it()
    {
        var files = Files();
        // Failures are gathered instead of asserted on the spot, so one run names every bad file.
        // The bag may be added to from several threads at once, which a plain list does not allow.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();

        // Files are checked side by side: the schemas are read-only once built.
        Parallel.ForEach(files, f =>
        {
            var (file, kind) = f;
            var json = JsonNode.Parse(File.ReadAllText(Path.Combine(root, file)))!;
            // One "../" for each folder level: a file in scenes/ has one slash and gets one step
            // up, while project.json has none and starts directly with the schema folder.
            var expected = string.Concat(Enumerable.Repeat("../", file.Count(c => c == '/'))) + $"{SchemaCommand.Folder}/{ContentSchema.FileName(kind)}";
            if ((string?)json["$schema"] != expected)
            {
                failures.Add($"{file}: names {(string?)json["$schema"] ?? "no schema"}, not {expected}");
            }

            // The quick pass answers yes or no; only a failure is evaluated again for its messages.
            if (!schemas[kind].Evaluate(json, new EvaluationOptions { OutputFormat = OutputFormat.Flag }).IsValid)
            {
                failures.Add($"{file}: {Errors(schemas[kind].Evaluate(json, new EvaluationOptions { OutputFormat = OutputFormat.List }))}");
            }
        });

        // Guards against an empty or wrong folder, where no files would mean no failures and a
        // hollow pass.
        Assert.True(files.Count > 20, $"{files.Count} files");
        Assert.Empty(failures);
    }

    [Theory]
    [InlineData("\"fieldOfView\": 60", "\"fieldOfVeiw\": 60")] // a misspelt setting
    [InlineData("{\"type\": \"Camera\"", "{\"type\": \"Camra\"")] // an unknown component type
    [InlineData("\"followOffset\": [0, 9, -7]", "\"followOffset\": [0, 9]")] // a vector one short
    [InlineData("\"scenesLoadType\": \"RandomAfterLinear\"", "\"scenesLoadType\": \"Shuffled\"")] // not an enum name
    [InlineData("\"follow\": \"@Player\"", "\"follow\": \"Player\"")] // a reference without '@'
    [InlineData("\"rotation\": [52, 0, 0]", "\"rotaton\": [52, 0, 0]")] // a misspelt object field
    [InlineData("\"layer\": \"Ground\"", "\"layer\": \"Gruond\"")] // a layer the project does not name
    public void A_scene_with_a_slip_fails_its_schema(string from, string to)
    {
        // Must contain each "from" text exactly. If one were missing, Replace would change
        // nothing, the scene would stay valid and the last assertion would fail.
        const string scene = """
            {"$schema": "../schemas/scene.schema.json", "objects": [
              {"name": "LevelManager", "components": [{"type": "LevelManager", "scenesLoadType": "RandomAfterLinear"}]},
              {"name": "Main Camera", "layer": "Ground", "rotation": [52, 0, 0],
                "components": [{"type": "Camera", "fieldOfView": 60}, {"type": "CameraRig", "follow": "@Player", "followOffset": [0, 9, -7]}]}
            ]}
            """;
        var options = new EvaluationOptions { OutputFormat = OutputFormat.Flag };
        // The untouched scene has to pass first, so that the later failure can only come from the
        // slip.
        Assert.True(schemas["scene"].Evaluate(JsonNode.Parse(scene), options).IsValid);

        Assert.False(schemas["scene"].Evaluate(JsonNode.Parse(scene.Replace(from, to, StringComparison.Ordinal)), options).IsValid);
    }

    /// <summary>
    /// Joins at most eight errors into one line, each with its place in the file and in the schema.
    /// Errors under the "const" keyword are left out, and a result without details gives an empty
    /// text.
    /// </summary>
    private static string Errors(EvaluationResults result) =>
        string.Join("; ", (result.Details ?? []).Where(d => d.Errors is not null).SelectMany(d => d.Errors!.Where(e => e.Key != "const").Select(e => $"{d.InstanceLocation} ({d.EvaluationPath}): {e.Value}")).Take(8));
}
