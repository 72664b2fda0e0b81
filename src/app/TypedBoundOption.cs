/*
 * Carries one parsed option's value into AppOptions through a delegate, with the value's type kept
 * from parser to setter.
 */
using System.CommandLine;

namespace KnifeOrbit.App;

/// <summary>A <see cref="BoundOption"/> whose value is a <typeparamref name="T"/>.</summary>
internal sealed class TypedBoundOption<T> : BoundOption
{
    private readonly Option<T> option;
    private readonly Action<AppOptions, T> apply;

    public TypedBoundOption(Option<T> option, Action<AppOptions, T> apply)
    {
        this.option = option;
        this.apply = apply;
    }

    public override Option Option => option;

    public override void Apply(ParseResult result, AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(result);
        // An implicit result comes from the option's default, not from the command line, so an
        // option left out changes nothing here.
        if (result.GetResult(option) is { Implicit: false })
        {
            apply(options, result.GetValue(option)!);
        }
    }
}
