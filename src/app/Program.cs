using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Physics;

namespace KnifeOrbit.App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!ProcessHashSeed.Pin())
        {
            Console.Error.WriteLine($"{CommandLine.Name}: warning: this runtime's hash seed cannot be pinned, so a recording replays exactly only in the process that made it");
        }

        StartupTiming.Started();
        return Run(args, Console.Out, Console.Error, Directory.GetCurrentDirectory(), null, Console.IsInputRedirected ? null : Console.In);
    }

    /// <summary>
    /// Runs a command line; returns the exit status: 0 after the run, 2 for bad arguments or content that does
    /// not load (one line on <paramref name="error"/>), 1 for an internal failure.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, string currentDirectory) =>
        Run(args, output, error, currentDirectory, null);

    /// <param name="adjust">Lets tests add to the parsed options (component assemblies of their own).</param>
    /// <param name="terminal">Where a question is answered; null when the input is not a terminal.</param>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, string currentDirectory, Action<AppOptions>? adjust, TextReader? terminal = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            return CommandLine.Invoke(args, new CommandContext(output, error, currentDirectory, adjust) { Terminal = terminal });
        }
        catch (UsageException e)
        {
            error.WriteLine($"{CommandLine.Name}: {OneLine(e.Message)}");
            return 2;
        }
        catch (ContentException e)
        {
            error.WriteLine(OneLine(e.Message));
            return 2;
        }
        catch (Exception e)
        {
            error.WriteLine($"{CommandLine.Name}: internal failure: {e}");
            return 1;
        }
        finally
        {
            output.Flush();
            error.Flush();
        }
    }

    /// <summary>A message as one line: a line break inside a quoted value or a parser's text becomes a space.</summary>
    internal static string OneLine(string message) =>
        string.Join(' ', message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
