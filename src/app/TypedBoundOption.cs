using System.CommandLine;

namespace KnifeOrbit.App;

/// <summary>A <see cref="BoundOption"/> whose value is a <typeparamref name="T"/>.</summary>
internal sealed class TypedBoundOption<T> : BoundOption
{
    // Typed as object so that making the options names no type of the command-line library: a command line read
    // directly then never loads that library.
    private readonly Func<object> create;
    private readonly Func<string?, T>? read;
    private readonly Action<AppOptions, T> apply;
    private Option<T>? option;

    /// <param name="create">Makes the option for the command tree; only a command line read through the tree needs it.</param>
    /// <param name="read">The value of one given value (null for a flag) as the option's parser gives it, throwing a
    /// <see cref="UsageException"/> where the parser refuses it; null for a repeated option.</param>
    public TypedBoundOption(string name, bool takesValue, Func<object> create, Func<string?, T>? read, Action<AppOptions, T> apply)
    {
        Name = name;
        TakesValue = takesValue;
        this.create = create;
        this.read = read;
        this.apply = apply;
    }

    public override Option Option => Typed;

    internal override string Name { get; }

    internal override bool TakesValue { get; }

    internal override bool IsRepeated => read is null;

    private Option<T> Typed => option ??= (Option<T>)create();

    public override void Apply(ParseResult result, AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.GetResult(Typed) is { Implicit: false })
        {
            apply(options, result.GetValue(Typed)!);
        }
    }

    internal override bool TryApply(string? value, AppOptions options)
    {
        T parsed;
        try
        {
            parsed = read!(value);
        }
        catch (UsageException)
        {
            return false;
        }

        apply(options, parsed);
        return true;
    }
}
