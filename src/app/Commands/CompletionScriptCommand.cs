/*
 * Prints one of three fixed shell scripts, picked by the command's single argument. A script holds
 * no candidates itself: at each completion request the shell runs the program's __complete command
 * with the words typed so far and offers the lines it prints. The dictionary's keys are at once
 * the accepted arguments, their suggested values and the lookup when printing.
 */
using System.CommandLine;

namespace KnifeOrbit.App.Commands;

/// <summary>
/// <c>completion bash|zsh|fish</c>: prints a script that makes the shell complete this program's commands,
/// options and values by asking the program itself (<see cref="CompletionCandidatesCommand"/>), so it never goes stale.
/// </summary>
internal static class CompletionScriptCommand
{
    /// <summary>
    /// The words handed to __complete end with the one under the cursor. In bash, for "knife-orbit
    /// play --sc", COMP_CWORD is 2, so the slice from index 1 holds "play" and "--sc". Splitting on
    /// newlines alone keeps a candidate with spaces whole.
    /// </summary>
    private static readonly Dictionary<string, string> scripts = new(StringComparer.Ordinal)
    {
        ["bash"] = """
            # knife-orbit completion for bash: source <(knife-orbit completion bash)
            _knife_orbit_complete() {
                local IFS=$'\n'
                COMPREPLY=($(compgen -W "$("$1" __complete -- "${COMP_WORDS[@]:1:COMP_CWORD}" 2>/dev/null)" -- "${COMP_WORDS[COMP_CWORD]}"))
            }
            complete -o default -F _knife_orbit_complete knife-orbit
            """,
        ["zsh"] = """
            #compdef knife-orbit
            # knife-orbit completion for zsh: source <(knife-orbit completion zsh), after compinit
            _knife_orbit() {
                local -a candidates
                candidates=("${(@f)$("${words[1]}" __complete -- "${(@)words[2,CURRENT]}" 2>/dev/null)}")
                if [[ -n ${candidates[1]} ]]; then
                    compadd -a candidates
                else
                    _files
                fi
            }
            compdef _knife_orbit knife-orbit
            """,
        ["fish"] = """
            # knife-orbit completion for fish: knife-orbit completion fish | source
            complete -c knife-orbit -a '(knife-orbit __complete -- (commandline -opc)[2..-1] (commandline -ct) 2>/dev/null)'
            """,
    };

    public static Command Create(CommandContext context)
    {
        // Matching is ordinal, so "Bash" is refused. A new script also needs its name in the
        // description and the message, which spell the list out.
        var shell = new Argument<string>("shell")
        {
            Description = "bash, zsh or fish",
            CustomParser = r => scripts.ContainsKey(r.Tokens[0].Value) ? r.Tokens[0].Value
                : Fail(r, $"completion: there is no script for '{r.Tokens[0].Value}'; shells: bash, zsh, fish"),
        };
        shell.CompletionSources.Add([.. scripts.Keys]);
        var command = new Command("completion", "print a shell completion script (bash, zsh or fish) to source");
        command.Arguments.Add(shell);
        command.SetAction(r =>
        {
            context.Output.WriteLine(scripts[r.GetValue(shell)!]);
            return 0;
        });
        return command;
    }

    /// <summary>
    /// The added error stops the command's action from running; the empty string only gives the
    /// parser something to return.
    /// </summary>
    private static string Fail(System.CommandLine.Parsing.ArgumentResult result, string message)
    {
        result.AddError(message);
        return string.Empty;
    }
}
