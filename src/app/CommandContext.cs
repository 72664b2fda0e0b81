using System.CommandLine;

namespace KnifeOrbit.App;

/// <summary>What the commands' actions share: where they write, the folder they run in, and the option catalog.</summary>
public sealed class CommandContext
{
    private readonly Action<AppOptions>? adjust;
    private readonly bool parseOnly;

    /// <param name="adjust">Lets tests add to the parsed options (component assemblies of their own).</param>
    /// <param name="parseOnly">Keep the parsed options in <see cref="Parsed"/> instead of running the command.</param>
    public CommandContext(TextWriter output, TextWriter error, string currentDirectory, Action<AppOptions>? adjust = null, bool parseOnly = false)
    {
        Output = output;
        Error = error;
        CurrentDirectory = currentDirectory;
        this.adjust = adjust;
        this.parseOnly = parseOnly;
    }

    public TextWriter Output { get; }

    public TextWriter Error { get; }

    public string CurrentDirectory { get; }

    /// <summary>Where a command that asks reads the answer: the console when its input is a terminal, else null.</summary>
    public TextReader? Terminal { get; init; }

    public CommandLineOptions Options { get; } = new();

    /// <summary>Whether a command line that <see cref="DirectCommand.TryRead"/> can read is read so, without the
    /// command tree (the result is the same; tests compare the two ways).</summary>
    internal bool ReadsDirectly { get; init; } = true;

    /// <summary>The options of the command that was parsed, when only parsing.</summary>
    public AppOptions? Parsed { get; private set; }

    /// <summary>
    /// Collects the values of <paramref name="options"/> for <paramref name="command"/>, checks them together
    /// (throwing a <see cref="UsageException"/>), then runs <paramref name="body"/> unless only parsing.
    /// </summary>
    public int Run(ParseResult result, AppCommand command, IEnumerable<BoundOption> options, Func<AppOptions, int> body, Action<AppOptions>? checkOptions = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(body);
        var values = new AppOptions { Command = command };
        foreach (var option in options)
        {
            option.Apply(result, values);
        }

        return Finish(values, body, checkOptions);
    }

    /// <summary>Runs a command the command line gave in the tree's stead.</summary>
    internal int Run(ParseResult result, DirectCommand command) => Run(result, command.Command, command.Options, command.Body, command.CheckOptions);

    /// <summary>Checks the options read for a command together, then runs the command unless only parsing.</summary>
    internal int Finish(AppOptions values, Func<AppOptions, int> body, Action<AppOptions>? checkOptions)
    {
        Options.CheckTogether(values);
        checkOptions?.Invoke(values);
        adjust?.Invoke(values);
        if (parseOnly)
        {
            Parsed = values;
            return 0;
        }

        return body(values);
    }
}
