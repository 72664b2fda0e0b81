using System.CommandLine;

namespace KnifeOrbit.App;

/// <summary>An option of the command line together with where its value goes in <see cref="AppOptions"/>.</summary>
public abstract class BoundOption
{
    public abstract Option Option { get; }

    /// <summary>Copies the option's value into <paramref name="options"/> when the command line gives it.</summary>
    public abstract void Apply(ParseResult result, AppOptions options);
}
