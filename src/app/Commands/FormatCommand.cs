/*
 * Rewrites the JSON files under the content folder in place. Create binds the command to Run,
 * which opens the content only to learn its root folder, lists the files once, then reads and
 * formats them one by one and writes back those whose text changes. A file that cannot be read or
 * parsed is reported on the error writer and skipped, so one bad file does not stop the others.
 */
using System.CommandLine;
using System.Text.Json;
using KnifeOrbit.Platform.Content;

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
        // The paths are collected into a list before the loop writes anything, so rewriting does
        // not disturb the directory walk, and the summary can use its count.
        var files = ContentFiles(root);
        var changed = 0;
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
                // The exception is built only for its message, so parse errors read like the
                // content errors above; it is not thrown.
                error.WriteLine(new ContentException(Relative(root, file), "$", $"not JSON that can be rewritten ({e.Message})").Message);
                failed++;
                continue;
            }

            // Text already in the layout is not written again, so those files keep their
            // timestamps.
            if (formatted != text)
            {
                File.WriteAllText(file, formatted);
                output.WriteLine($"formatted {Relative(root, file)}");
                changed++;
            }
        }

        // Failed files count in the total but not as rewritten: with 10 files, 2 changed and 1
        // failed, this prints "2 of 10 files rewritten." and the status is 2.
        output.WriteLine($"{changed} of {files.Count} files rewritten.");
        return failed > 0 ? 2 : 0;
    }

    /// <summary>Every JSON file under the content folder, in a stable order.</summary>
    internal static List<string> ContentFiles(string root) =>
        [.. Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];

    internal static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');
}
