using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using KnifeOrbit.App.Commands;

namespace KnifeOrbit.App;

/// <summary>
/// The command tree: the program itself plays, and each command is a file under <c>Commands/</c> that builds its
/// <see cref="Command"/>. Mistakes are reported as one line with a did-you-mean where one is close.
/// </summary>
public static class CommandLine
{
    public const string Name = "knife-orbit";

    /// <summary>The commands, in the order help lists them; a new command is one line here. Made only with the
    /// tree, so that a command line read directly loads nothing of the command-line library.</summary>
    private static Func<CommandContext, Command>[] Commands() =>
    [
        PlayCommand.Create,
        RunCommand.Create,
        StatsCommand.Create,
        ResetProgressCommand.Create,
        CheckCommand.Create,
        FormatCommand.Create,
        SchemaCommand.Create,
        NewLevelCommand.Create,
        CompletionScriptCommand.Create,
        CompletionCandidatesCommand.Create,
    ];

    /// <summary>Parses a command line without running it; a mistake throws a <see cref="UsageException"/>.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args) => Parse(args, readsDirectly: true);

    /// <param name="readsDirectly">False reads every command line through the command tree.</param>
    internal static AppOptions Parse(IReadOnlyList<string> args, bool readsDirectly)
    {
        var context = new CommandContext(TextWriter.Null, TextWriter.Null, Directory.GetCurrentDirectory(), parseOnly: true) { ReadsDirectly = readsDirectly };
        Invoke(args, context);
        return context.Parsed ?? throw new UsageException("this command line runs no game command");
    }

    /// <summary>Parses and runs a command line; returns the command's exit status.</summary>
    public static int Invoke(IReadOnlyList<string> args, CommandContext context)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(context);

        // The game's two everyday command lines, play (the program alone) and run, are read without building the
        // command tree, which costs more than the rest of the start before the first file; help, mistakes and
        // every other command go through the tree.
        var direct = !context.ReadsDirectly ? null
            : args.Count == 0 || args[0] == "play" ? PlayCommand.Direct(context)
            : args[0] == "run" ? RunCommand.Direct(context)
            : null;
        if (direct?.TryRead(args, args.Count == 0 ? 0 : 1) is { } values)
        {
            return context.Finish(values, direct.Body, direct.CheckOptions);
        }

        return InvokeTree(args, context);
    }

    // Apart, and not inlined, so that a command line read directly loads nothing of the command-line library.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int InvokeTree(IReadOnlyList<string> args, CommandContext context)
    {
        var root = CreateRoot(context);
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0 && result.Action is not { ClearsParseErrors: true })
        {
            throw new UsageException(Describe(result, args, root));
        }

        return result.Invoke(new InvocationConfiguration { Output = context.Output, Error = context.Error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>The whole tree; the program's own options and action are those of <c>play</c>.</summary>
    public static Command CreateRoot(CommandContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var root = new Command(Name, """
            A 3D action game: steer a ring of knives through the level. Without a command it opens the window.
            Exit status: 0 after the run, 2 for a bad argument or content that does not load (one line), 1 for an
            internal failure, 3 for a replay that diverges from its recording.
            """);
        root.Options.Add(new HelpOption());
        root.Options.Add(VersionOption(context));
        PlayCommand.Configure(root, context);
        foreach (var create in Commands())
        {
            root.Subcommands.Add(create(context));
        }

        return root;
    }

    private static Option<bool> VersionOption(CommandContext context)
    {
        var version = typeof(CommandLine).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "unknown";
        return new Option<bool>("--version")
        {
            Description = "print the version and exit",
            Arity = ArgumentArity.Zero,
            Action = new WriteLineAction(() => context.Output, $"{Name} {version}"),
        };
    }

    /// <summary>
    /// Called with at least one parse error. The cases go from specific to general, and the first
    /// that fits gives the message.
    /// </summary>
    private static string Describe(ParseResult result, IReadOnlyList<string> args, Command root)
    {
        var command = result.CommandResult.Command;
        var options = OptionsOf(result.CommandResult).ToList();
        foreach (var arg in args)
        {
            // For --force=yes, eq is 7 and the name before it is --force, a flag whose arity is
            // zero, so the answer is "--force takes no value". Requiring eq above 2 leaves at
            // least one character after the dashes.
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2
                && options.FirstOrDefault(o => o.Name == arg[..eq]) is { Arity.MaximumNumberOfValues: 0 } flag)
            {
                return $"{flag.Name} takes no value";
            }
        }

        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            if (token.Length > 1 && token.StartsWith('-'))
            {
                // An option that belongs to other visible commands is reported with their names; a
                // spelling hint is tried when none has it.
                var owners = root.Subcommands.Where(c => !c.Hidden && c != command && c.Options.Any(o => o.Name == token || o.Aliases.Contains(token))).Select(c => c.Name).ToList();
                return owners.Count > 0
                    ? $"{token} is an option of {string.Join(" and ", owners)}"
                    : $"unknown option '{token}'" + DidYouMean.Hint(token, options.Where(o => !o.Hidden).Select(o => o.Name));
            }

            // A stray word counts as a mistyped command just when it comes first and no subcommand
            // was matched; elsewhere it is an unexpected argument.
            return command == root && args.Count > 0 && args[0] == token
                ? $"unknown command '{token}'" + DidYouMean.Hint(token, root.Subcommands.Where(c => !c.Hidden).Select(c => c.Name))
                : $"unexpected argument '{token}'";
        }

        // Errors tied to an option or argument are preferred to those of the command as a whole.
        var optionError = result.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult or ArgumentResult);
        // For --seed 1 --seed 2 the identifier count is 2 and the arity allows one value, so the
        // repetition itself is reported.
        if (optionError?.SymbolResult is OptionResult { IdentifierTokenCount: > 1 } repeated && repeated.Option.Arity.MaximumNumberOfValues == 1)
        {
            return $"{repeated.Option.Name} is given more than once";
        }

        return (optionError ?? result.Errors[0]).Message;
    }

    /// <summary>The options a command accepts: its own and the recursive ones of the commands above it.</summary>
    private static IEnumerable<Option> OptionsOf(CommandResult result)
    {
        foreach (var option in result.Command.Options)
        {
            yield return option;
        }

        for (var parent = result.Parent as CommandResult; parent is not null; parent = parent.Parent as CommandResult)
        {
            foreach (var option in parent.Command.Options.Where(o => o.Recursive))
            {
                yield return option;
            }
        }
    }
}
