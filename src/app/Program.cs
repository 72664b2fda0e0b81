using KnifeOrbit.App.Commands;
using KnifeOrbit.Desktop;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, Directory.GetCurrentDirectory());

    /// <summary>
    /// Runs a command line; returns the exit status: 0 after the run, 2 for bad arguments or content that does
    /// not load (one line on <paramref name="error"/>), 1 for an internal failure.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, string currentDirectory) =>
        Run(args, output, error, currentDirectory, null);

    /// <param name="adjust">Lets tests add to the parsed options (component assemblies of their own).</param>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, string currentDirectory, Action<AppOptions>? adjust)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            var options = CommandLine.Parse(args);
            adjust?.Invoke(options);
            return options.Command switch
            {
                AppCommand.Run => RunCommand.Run(options, output, error, currentDirectory),
                AppCommand.Play => Play(options, output, currentDirectory),
                _ => RunStoreCommand(options, output, error, currentDirectory),
            };
        }
        catch (UsageException e)
        {
            error.WriteLine($"knife-orbit: {e.Message}");
            if (e.ShowUsage)
            {
                error.WriteLine();
                error.WriteLine(CommandLine.Usage);
            }

            return 2;
        }
        catch (ContentException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }
        catch (Exception e)
        {
            error.WriteLine($"knife-orbit: internal failure: {e}");
            return 1;
        }
        finally
        {
            output.Flush();
            error.Flush();
        }
    }

    private static int Play(AppOptions options, TextWriter output, string currentDirectory)
    {
        var session = GameSetup.Compose(options, output, currentDirectory);
        session.Runtime.LoadSceneNow(session.StartIndex);
        return DesktopHost.Run(session.Runtime, new DesktopHostOptions { RestartLevel = Game.Flow.PauseRestart.Run });
    }

    /// <summary>The store commands, stats and reset-progress.</summary>
    private static int RunStoreCommand(AppOptions options, TextWriter output, TextWriter error, string currentDirectory) =>
        options.Command == AppCommand.Stats
            ? StoreCommands.Stats(options, output, error, currentDirectory)
            : StoreCommands.ResetProgress(options, output, error, currentDirectory);
}
