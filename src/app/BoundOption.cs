using System.CommandLine;

namespace KnifeOrbit.App;

/// <summary>An option of the command line together with where its value goes in <see cref="AppOptions"/>.</summary>
public abstract class BoundOption
{
    /// <summary>The option as the command tree has it, made when first asked for.</summary>
    public abstract Option Option { get; }

    /// <summary>The option's name, as given on the command line.</summary>
    internal abstract string Name { get; }

    /// <summary>The option is followed by one value (not a flag).</summary>
    internal abstract bool TakesValue { get; }

    /// <summary>The option may be given more than once, each time with values.</summary>
    internal abstract bool IsRepeated { get; }

    /// <summary>Copies the option's value into <paramref name="options"/> when the command line gives it.</summary>
    public abstract void Apply(ParseResult result, AppOptions options);

    /// <summary>
    /// Reads the value given after the option (null for a flag) as the command tree would, and copies it into
    /// <paramref name="options"/>; false, with nothing copied, when the tree would refuse it.
    /// </summary>
    internal abstract bool TryApply(string? value, AppOptions options);
}
