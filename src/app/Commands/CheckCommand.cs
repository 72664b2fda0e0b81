using System.CommandLine;
using System.Globalization;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Commands;

/// <summary>
/// <c>check</c>: every problem of the content folder, one a line; exit status 2 if there is any. A warning
/// (content that runs, in a way its designer may not expect) is printed too and fails only with
/// <c>--strict</c>. With
/// <c>--play</c> the autopilot then plays each level of the build, and a level it does not win, or one that
/// logs a warning or an error, is a problem too.
/// </summary>
internal static class CheckCommand
{
    /// <summary>Game time a level may take before the autopilot's play counts as not finished.</summary>
    public const double TimeLimit = 60;

    /// <summary>Passes through the build within which the cheapest-upgrade player must own every upgrade's top.</summary>
    public const int Passes = 3;

    /// <summary>Upgrade levels that player must own after the first pass.</summary>
    public const int UpgradesAfterFirstPass = 8;

    public static Command Create(CommandContext context)
    {
        IReadOnlyList<BoundOption> options = [context.Options.Content, context.Options.Build, context.Options.Seed, context.Options.PlayLevels, context.Options.Profile, context.Options.Runs, context.Options.Strict];
        var command = CommandLineOptions.AddTo(new Command("check", "load every scene of every build and report each problem and warning; exit 2 if there is a problem (--strict: or a warning; --play: and the autopilot's balance table)"), options);
        command.SetAction(r => context.Run(r, AppCommand.Check, options, o => Run(o, context.Output, context.Error, context.CurrentDirectory)));
        return command;
    }

    public static int Run(AppOptions options, TextWriter output, TextWriter error, string currentDirectory)
    {
        var library = GameSetup.OpenContent(options, currentDirectory);
        var check = new ContentCheck(library.Folder.Root, library.Registry);
        check.Run();
        var problems = check.Problems.ToList();
        if (options.Strict)
        {
            problems.AddRange(check.Warnings);
        }

        if (options.PlayLevels && problems.Count == 0)
        {
            problems.AddRange(options.Profile is null or "full" && options.Runs is null or 1
                ? PlayLevels(options, output, currentDirectory)
                : ProfilePlay.Run(options, output, currentDirectory));
        }

        foreach (var line in options.Strict ? problems : [.. problems, .. check.Warnings])
        {
            error.WriteLine(line);
        }

        if (problems.Count > 0)
        {
            error.WriteLine($"check: {Count(problems.Count, "problem")} in {library.Folder.Root}");
            return 2;
        }

        var warned = check.Warnings.Count == 0 ? "" : $", {Count(check.Warnings.Count, "warning")}";
        output.WriteLine($"check: {check.Builds} builds, {check.Scenes} scenes, {check.Templates} templates, {check.Assets} assets, {check.Files} files: no problems{warned}");
        return 0;
    }

    /// <summary>Plays every scene of the build but the first (the preloader) and prints the balance table.</summary>
    private static List<string> PlayLevels(AppOptions options, TextWriter output, string currentDirectory)
    {
        var library = GameSetup.OpenContent(options, currentDirectory);
        var build = GameSetup.OpenBuild(library, options, currentDirectory);
        var table = new ProgressTable(
            ("level", false), ("result", false), ("time (s)", true), ("hit points", true), ("knives picked up", true),
            ("knives thrown", true), ("enemies killed", true), ("coins taken", true), ("bonus", true), ("total", true));
        var total = 0;
        var problems = new List<string>();
        for (var i = 1; i < build.ScenePaths.Count; i++)
        {
            var outcome = LevelPlaythrough.Play(options, currentDirectory, i, TimeLimit);
            table.Add(
                outcome.Scene,
                outcome.Result,
                outcome.Seconds.ToString("0.0", CultureInfo.InvariantCulture),
                Number(outcome.HitPoints),
                Number(outcome.KnivesPickedUp),
                Number(outcome.KnivesThrown),
                $"{Number(outcome.EnemiesKilled)} of {Number(outcome.Enemies)}",
                Number(outcome.CoinsTaken),
                Number(outcome.Bonus),
                Number(total += outcome.CoinsTaken + outcome.Bonus));
            if (outcome.Result != "won")
            {
                problems.Add($"{build.ScenePaths[i]}: $: the autopilot did not win ({outcome.Result} after {outcome.Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s of game time)");
            }

            problems.AddRange(outcome.Problems.Select(p => $"{build.ScenePaths[i]}: $: logged {p}"));
        }

        table.WriteTo(output);
        output.WriteLine();
        problems.AddRange(CheckEconomy(options, output, currentDirectory, build));
        return problems;
    }

    /// <summary>
    /// The second table, the path of the player who buys the cheapest next upgrade, and the economy's rules: that
    /// player owns <see cref="UpgradesAfterFirstPass"/> levels after the first pass and every upgrade at its top
    /// within <see cref="Passes"/> passes; with every upgrade at its top a naive player still loses the last level.
    /// </summary>
    private static List<string> CheckEconomy(AppOptions options, TextWriter output, string currentDirectory, ContentBuild build)
    {
        var problems = new List<string>();
        var path = EconomyPath.Walk(options, currentDirectory, build.SceneNames, TimeLimit, Passes);
        var table = new ProgressTable(
            ("pass", true), ("level", false), ("result", false), ("coins earned", true), ("coins", true),
            ("bought", false), ("upgrade levels", true), ("coins left", true));
        foreach (var step in path.Steps)
        {
            table.Add(
                Number(step.Pass), step.Scene, step.Result, Number(step.Earned), Number(step.CoinsBefore),
                step.Bought.Count == 0 ? "-" : string.Join(", ", step.Bought), Number(step.Owned), Number(step.CoinsAfter));
        }

        output.WriteLine("The player who buys the cheapest next upgrade:");
        table.WriteTo(output);
        output.WriteLine(path.AllTopAfter is { } top
            ? $"Every upgrade at its top after pass {Number(top.Pass)}, {top.Scene}; {Number(path.OwnedAfterFirstPass)} upgrade levels owned after the first pass."
            : $"Not every upgrade at its top after {Number(Passes)} passes; {Number(path.OwnedAfterFirstPass)} upgrade levels owned after the first pass.");
        if (path.OwnedAfterFirstPass < UpgradesAfterFirstPass)
        {
            problems.Add($"{build.File}: $: the cheapest-upgrade player owns {Number(path.OwnedAfterFirstPass)} upgrade levels after the first pass, fewer than {Number(UpgradesAfterFirstPass)}");
        }

        if (path.AllTopAfter is null)
        {
            problems.Add($"{build.File}: $: the cheapest-upgrade player has not every upgrade at its top after {Number(Passes)} passes");
        }

        var last = build.SceneNames.Count - 1;
        var naive = LevelPlaythrough.Play(options, currentDirectory, last, TimeLimit, _ => new HeldKeyInput(Key.W, TimeLimit), EconomyPath.AllTop());
        output.WriteLine($"With every upgrade at its top, a naive player (W held) {naive.Result} {build.SceneNames[last]} after {naive.Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s.");
        if (naive.Result != "lost")
        {
            problems.Add($"{build.ScenePaths[last]}: $: with every upgrade at its top, a naive player (W held) {naive.Result} the last level");
        }

        return problems;
    }

    private static string Count(int n, string what) => $"{Number(n)} {what}{(n == 1 ? "" : "s")}";

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
