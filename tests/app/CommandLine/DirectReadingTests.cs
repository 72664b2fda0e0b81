/*
 * Gives the same argument arrays to App.CommandLine.Parse twice, once with readsDirectly set and
 * once without, and requires equal outcomes. The local Parse turns each call into either options
 * or a refusal message, and Describe turns options into text that can be compared. No expected
 * values are written down, so the tree's reading is the reference and a new argument form is
 * covered by adding a row to Lines.
 */
using System.Reflection;

namespace KnifeOrbit.App.Tests.CommandLine;

/// <summary>play and run read without the command tree give what the tree gives: the same options, or the same refusal.</summary>
public sealed class DirectReadingTests
{
    /// <summary>
    /// An inner array is one argument of the theory, not spread over parameters.
    /// </summary>
    public static TheoryData<string[]> Lines =>
    [
        [],
        ["play"],
        ["play", "--autopilot", "--seed", "12", "--build", "demos", "--scene", "level03", "--watch-content"],
        ["play", "--record", "r.jsonl", "--force", "--prefs", "p.json", "--settings", "s.json"],
        ["run", "--seconds", "0.05", "--prefs", "p.json", "--settings", "s.json", "--analytics", "a.jsonl", "--reports", "r.jsonl"],
        ["run", "--seconds", "1e2", "--fps", "30", "--log-format", "jsonl", "--content", "c", "--input", "in.jsonl", "--autopilot"],
        ["run", "--build", "check", "--seconds", "1", "--scene", "play"],
        ["run", "--seconds", "1", "--replay", "x.jsonl", "--force"],
        ["run", "--seconds", "1", "--record", "out.jsonl"],
        ["run", "--seed", "-3", "--seconds", "1"],
        ["run", "--seconds=2", "--fps", "30"],
        ["run", "--seconds", "1", "--watch", "Player.Health.CurrentHealth", "--watch", "A.B.C"],
        ["run", "--seconds", "1", "--seconds", "2"],
        ["run", "--seconds", "0"],
        ["run", "--seconds", "abc"],
        ["run", "--seconds"],
        ["run", "--fps", "0", "--seconds", "1"],
        ["run", "--log-format", "xml", "--seconds", "1"],
        ["run", "--build", "", "--seconds", "1"],
        ["run", "--seconds", "1", "--autopilot", "--input", "in.jsonl"],
        ["run", "--seconds", "1", "--replay", "x.jsonl", "--autopilot"],
        ["run"],
        ["run", "--seconds", "1", "--edit"],
        ["run", "--seconds", "1", "extra"],
        ["run", "--seconds", "1", "--"],
        ["run", "--help"],
        ["run", "--seconds", "1", "--prefs", "@p.json"],
        ["play", "--seconds", "1"],
        ["play", "--edit", "--autopilot"],
        ["play", "--autopilot", "--autopilot"],
        ["play", "--autopilot", "true"],
        ["play", "--scene"],
    ];

    [Theory]
    [MemberData(nameof(Lines))]
    public void DirectReadingGivesWhatTheTreeGives(string[] args)
    {
        var (direct, directRefusal) = Parse(args, readsDirectly: true);
        var (tree, treeRefusal) = Parse(args, readsDirectly: false);
        // Refusals are compared first, so a line that just one reading refuses fails with the
        // message shown; when both refuse, both options are null and are described as (none).
        Assert.Equal(treeRefusal, directRefusal);
        // Text is compared so that lists count by their entries: the two --watch values are joined
        // with a comma, where a list's own ToString would give its type name.
        Assert.Equal(Describe(tree), Describe(direct));
    }

    private static (AppOptions? Options, string? Refusal) Parse(string[] args, bool readsDirectly)
    {
        try
        {
            return (App.CommandLine.Parse(args, readsDirectly), null);
        }
        catch (UsageException e)
        {
            // Other exception types are not turned into a refusal and fail the test.
            return (null, e.Message);
        }
    }

    /// <summary>Every public property of the options, one line each.</summary>
    private static string Describe(AppOptions? options) => options is null ? "(none)" : string.Join('\n',
        typeof(AppOptions).GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Select(p => $"{p.Name}={(p.GetValue(options) is List<string> list ? string.Join(",", list) : p.GetValue(options))}"));
}
