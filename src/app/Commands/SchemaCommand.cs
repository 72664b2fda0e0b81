using System.CommandLine;
using System.Text.Json;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Commands;

/// <summary>
/// <c>schema</c>: writes the JSON Schemas of scenes, templates, builds and the project file, worked out from
/// the component registry, into the content folder's <c>schemas/</c>, where the shipped files name them.
/// </summary>
internal static class SchemaCommand
{
    /// <summary>The folder of the content folder that holds the schemas.</summary>
    public const string Folder = "schemas";

    public static Command Create(CommandContext context)
    {
        IReadOnlyList<BoundOption> options = [context.Options.Content];
        var command = CommandLineOptions.AddTo(new Command("schema", "write the JSON Schemas of the content files into the content folder's schemas/"), options);
        command.SetAction(r => context.Run(r, AppCommand.Schema, options, o => Run(o, context.Output, context.CurrentDirectory)));
        return command;
    }

    public static int Run(AppOptions options, TextWriter output, string currentDirectory)
    {
        var library = GameSetup.OpenContent(options, currentDirectory);
        var folder = Path.Combine(library.Folder.Root, Folder);
        Directory.CreateDirectory(folder);
        foreach (var (kind, text) in Texts(library))
        {
            File.WriteAllText(Path.Combine(folder, ContentSchema.FileName(kind)), text);
        }

        output.WriteLine($"wrote {ContentSchema.Kinds.Count} schemas to {Path.GetRelativePath(currentDirectory, folder)}");
        return 0;
    }

    /// <summary>Each kind's schema as the text of its file, in the layout of content files.</summary>
    public static IEnumerable<(string Kind, string Text)> Texts(ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var layers = library.Project.Physics.LayerNames;
        foreach (var kind in ContentSchema.Kinds)
        {
            yield return (kind, ContentLayout.Format(ContentSchema.For(kind, library.Registry, layers).ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping })));
        }
    }
}
