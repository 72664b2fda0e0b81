namespace KnifeOrbit.App;

/// <summary>
/// A command that <see cref="CommandLine"/> can read without building the command tree: its options, the
/// checks of its options together, and what it does. The command's tree node is made from the same.
/// </summary>
internal sealed class DirectCommand
{
    public DirectCommand(AppCommand command, IReadOnlyList<BoundOption> options, Func<AppOptions, int> body, Action<AppOptions>? checkOptions = null)
    {
        Command = command;
        Options = options;
        Body = body;
        CheckOptions = checkOptions;
    }

    public AppCommand Command { get; }

    public IReadOnlyList<BoundOption> Options { get; }

    public Func<AppOptions, int> Body { get; }

    public Action<AppOptions>? CheckOptions { get; }

    /// <summary>
    /// The options given in <paramref name="args"/> from <paramref name="start"/> on, when every one is this
    /// command's, given once, as its name alone (a flag) or its name and one value that cannot be mistaken for
    /// an option, and every value reads; null for anything else, which the command tree then reads.
    /// </summary>
    public AppOptions? TryRead(IReadOnlyList<string> args, int start)
    {
        ArgumentNullException.ThrowIfNull(args);
        var given = new Dictionary<BoundOption, string?>();
        for (var i = start; i < args.Count; i++)
        {
            var option = Find(args[i]);
            if (option is null || option.IsRepeated || given.ContainsKey(option))
            {
                return null;
            }

            string? value = null;
            if (option.TakesValue)
            {
                if (i + 1 >= args.Count || args[i + 1] is not { Length: > 0 } next || next[0] is '-' or '@')
                {
                    return null;
                }

                value = next;
                i++;
            }

            given.Add(option, value);
        }

        // In the order of the command's options, as the tree applies them.
        var values = new AppOptions { Command = Command };
        foreach (var option in Options)
        {
            if (given.TryGetValue(option, out var value) && !option.TryApply(value, values))
            {
                return null;
            }
        }

        return values;
    }

    private BoundOption? Find(string name)
    {
        foreach (var option in Options)
        {
            if (option.Name == name)
            {
                return option;
            }
        }

        return null;
    }
}
