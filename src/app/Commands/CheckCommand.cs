using System.CommandLine;
namespace KnifeOrbit.App.Commands;

/// <summary><c>check</c>: every problem of the content folder, one a line; exit status 2 if there is any.</summary>
internal static class CheckCommand
{
    public static Command Create(CommandContext context)
    {
        IReadOnlyList<BoundOption> options = [context.Options.Content];
        var command = CommandLineOptions.AddTo(new Command("check", "load every scene of every build and report each problem; exit 2 if there is any"), options);
        command.SetAction(r => context.Run(r, AppCommand.Check, options, o => Run(o, context.Output, context.Error, context.CurrentDirectory)));
        return command;
    }

    public static int Run(AppOptions options, TextWriter output, TextWriter error, string currentDirectory)
    {
        var library = GameSetup.OpenContent(options, currentDirectory);
        var check = new ContentCheck(library.Folder.Root, library.Registry);
        check.Run();
        foreach (var problem in check.Problems)
        {
            error.WriteLine(problem);
        }

        if (check.Problems.Count > 0)
        {
            error.WriteLine($"check: {check.Problems.Count} problem{(check.Problems.Count == 1 ? "" : "s")} in {library.Folder.Root}");
            return 2;
        }

        output.WriteLine($"check: {check.Builds} builds, {check.Scenes} scenes, {check.Templates} templates, {check.Assets} assets, {check.Files} files: no problems");
        return 0;
    }
}
