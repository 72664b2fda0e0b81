using System.CommandLine;
using KnifeOrbit.Desktop;

namespace KnifeOrbit.App.Commands;

/// <summary><c>play</c>, also what the program does without a command: the game in its window.</summary>
internal static class PlayCommand
{
    public static Command Create(CommandContext context) =>
        Configure(new Command("play", "open the game window at build index 0 of the build (the default)"), context);

    /// <summary>Gives <paramref name="command"/> the options and the action of play.</summary>
    public static Command Configure(Command command, CommandContext context)
    {
        IReadOnlyList<BoundOption> options = context.Options.Game;
        CommandLineOptions.AddTo(command, options);
        command.SetAction(r => context.Run(r, AppCommand.Play, options, o => Play(o, context)));
        return command;
    }

    private static int Play(AppOptions options, CommandContext context)
    {
        var session = GameSetup.Compose(options, context.Output, context.CurrentDirectory);
        session.Runtime.LoadSceneNow(session.StartIndex);
        return DesktopHost.Run(session.Runtime, new DesktopHostOptions { RestartLevel = Game.Flow.PauseRestart.Run });
    }
}
