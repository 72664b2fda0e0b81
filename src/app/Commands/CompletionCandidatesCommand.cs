using System.CommandLine;
using System.Text;

namespace KnifeOrbit.App.Commands;

/// <summary>
/// <c>__complete -- WORD…</c>, hidden: the words of a command line after the program's name, the last being the
/// one under the cursor (empty for a new word); prints what may stand there, one per line. The completion
/// scripts call it.
/// </summary>
internal static class CompletionCandidatesCommand
{
    public static Command Create(CommandContext context)
    {
        var words = new Argument<string[]>("words") { Arity = ArgumentArity.ZeroOrMore };
        var command = new Command("__complete", "complete a command line (for the shell scripts)") { Hidden = true };
        command.Arguments.Add(words);
        command.SetAction(r =>
        {
            foreach (var candidate in Candidates(r.GetValue(words) ?? []))
            {
                context.Output.WriteLine(candidate);
            }

            return 0;
        });
        return command;
    }

    internal static IEnumerable<string> Candidates(IReadOnlyList<string> words)
    {
        var line = new StringBuilder();
        foreach (var word in words)
        {
            if (line.Length > 0)
            {
                line.Append(' ');
            }

            line.Append(word.Contains(' ', StringComparison.Ordinal) ? $"\"{word}\"" : word);
        }

        var root = CommandLine.CreateRoot(new CommandContext(TextWriter.Null, TextWriter.Null, Directory.GetCurrentDirectory(), parseOnly: true));
        var text = line.ToString();
        var typed = words.Count > 0 ? words[^1] : string.Empty;
        return root.Parse(text).GetCompletions(text.Length)
            .Select(c => c.Label)
            .Where(label => label.StartsWith(typed, StringComparison.Ordinal) && !label.StartsWith('/') && label != "-?" && !label.StartsWith("__", StringComparison.Ordinal))
            .Distinct(StringComparer.Ordinal);
    }
}
