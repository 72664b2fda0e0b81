using System.CommandLine;
using System.Text.Json;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Files;

namespace KnifeOrbit.App.Commands;

/// <summary><c>format</c>: rewrites every JSON file of the content folder in the one layout of content files.</summary>
internal static class FormatCommand
{
    public static Command Create(CommandContext context)
    {
        IReadOnlyList<BoundOption> options = [context.Options.Content];
        var command = CommandLineOptions.AddTo(new Command("format", "rewrite every file of the content folder in the one layout of content files"), options);
        command.SetAction(r => context.Run(r, AppCommand.Format, options, o => Run(o, context.Output, context.Error, context.CurrentDirectory)));
        return command;
    }

    public static int Run(AppOptions options, TextWriter output, TextWriter error, string currentDirectory)
    {
        var root = GameSetup.OpenContent(options, currentDirectory).Folder.Root;
        var files = ContentFiles(root);
        var rewrites = new List<(string File, string Text)>();
        var failed = 0;
        foreach (var file in files)
        {
            string text;
            string formatted;
            try
            {
                text = new ContentFolder(root).ReadText(file, Relative(root, file));
                formatted = ContentLayout.Format(text);
            }
            catch (ContentException e)
            {
                error.WriteLine(e.Message);
                failed++;
                continue;
            }
            catch (JsonException e)
            {
                error.WriteLine(new ContentException(Relative(root, file), "$", $"not JSON that can be rewritten ({e.Message})").Message);
                failed++;
                continue;
            }

            if (formatted != text)
            {
                rewrites.Add((file, formatted));
            }
        }

        // Every file to rewrite is checked before the first is written: a file that cannot be written (a link out
        // of the content folder, a read-only file) stops the command with the content as it was.
        foreach (var (file, _) in rewrites)
        {
            try
            {
                OutputFile.Check(file, root);
            }
            catch (FileWriteException e)
            {
                throw new UsageException($"format: '{Relative(root, file)}' {e.Message}; nothing was rewritten");
            }
        }

        var changed = 0;
        foreach (var (file, formatted) in rewrites)
        {
            try
            {
                OutputFile.WriteText(file, formatted, root);
            }
            catch (IOException e)
            {
                error.WriteLine($"{Relative(root, file)}: $: cannot be rewritten ({e.Message})");
                failed++;
                continue;
            }

            output.WriteLine($"formatted {Relative(root, file)}");
            changed++;
        }

        output.WriteLine($"{changed} of {files.Count} files rewritten.");
        return failed > 0 ? 2 : 0;
    }

    /// <summary>Every JSON file under the content folder, in a stable order.</summary>
    internal static List<string> ContentFiles(string root) => [.. JsonFilesUnder(root, root)];

    /// <summary>The JSON files under a folder of the content, in a stable order; a folder that cannot be listed
    /// is one line naming it.</summary>
    internal static IEnumerable<string> JsonFilesUnder(string folder, string root)
    {
        try
        {
            return [.. Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--content: '{Relative(Path.GetDirectoryName(root) ?? root, folder)}' cannot be listed ({e.Message})");
        }
    }

    internal static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');
}
