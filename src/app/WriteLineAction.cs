using System.CommandLine;
using System.CommandLine.Invocation;

namespace KnifeOrbit.App;

/// <summary>An option's action that writes one line and ends the program with status 0.</summary>
internal sealed class WriteLineAction : SynchronousCommandLineAction
{
    private readonly Func<TextWriter> output;
    private readonly string line;

    public WriteLineAction(Func<TextWriter> output, string line)
    {
        this.output = output;
        this.line = line;
    }

    public override int Invoke(ParseResult parseResult)
    {
        output().WriteLine(line);
        return 0;
    }
}
