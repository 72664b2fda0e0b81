using System.CommandLine;
using System.Text.Json;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Files;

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
        var root = library.Folder.Root;
        var folder = Path.Combine(root, Folder);
        var files = Texts(library).Select(k => (File: Path.Combine(folder, ContentSchema.FileName(k.Kind)), k.Text)).ToList();

        // All of them checked first: a schemas/ that is a file, or a folder or a file linked out of the content
        // folder, is one line and nothing is written.
        foreach (var (file, _) in files)
        {
            try
            {
                OutputFile.Check(file, root);
            }
            catch (FileWriteException e)
            {
                throw new UsageException($"schema: '{FormatCommand.Relative(root, file)}' {e.Message}");
            }
        }

        foreach (var (file, text) in files)
        {
            try
            {
                OutputFile.WriteText(file, text, root);
            }
            catch (IOException e)
            {
                throw new UsageException($"schema: '{FormatCommand.Relative(root, file)}' cannot be written ({e.Message})");
            }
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
