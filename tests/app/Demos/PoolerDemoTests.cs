/*
 * Runs the pooler demo headless through the program's entry point and reads its JSON log back as
 * time, text and level. The texts must match the expected list exactly, and then the times are
 * compared one by one.
 */
using System.Text.Json;

namespace KnifeOrbit.App.Tests.Demos;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps them off each other's
/// static state.
/// </summary>
[Collection("Runtime")]
public sealed class PoolerDemoTests
{
    [Fact]
    public void PoolerDemo_SpawnsOnItsCycle_WithinOneFrameOfEachStep()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var status = Program.Run(
            ["run", "--build", "demos", "--scene", "pooler-demo", "--seconds", "3.1", "--log-format", "jsonl"],
            output,
            error,
            Repository.Root);

        Assert.Equal(0, status);
        Assert.Equal(string.Empty, error.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("text", out _))
            .Select(e => (T: e.GetProperty("t").GetDouble(), Text: e.GetProperty("text").GetString(), Level: e.GetProperty("level").GetString()))
            .ToList();

        (double T, string Text)[] expected =
        [
            (0.5, "Spawned concrete object 1!"),
            (1.0, "Spawned concrete object 2!"),
            (1.5, "Spawned concrete object 3!"),
            (2.5, "Spawned three random objects from group cubes!"),
            (3.0, "Spawned concrete object 1!"),
        ];
        // Compares whole sequences, so a missing or extra message fails here and the loop below
        // can index both lists alike.
        Assert.Equal(expected.Select(e => e.Text), lines.Select(l => l.Text));
        for (var i = 0; i < expected.Length; i++)
        {
            // A step may show up to one frame late, plus a millisecond for rounding: the one due
            // at 2.5 may be logged from 2.5 to about 2.5177.
            Assert.InRange(lines[i].T, expected[i].T, expected[i].T + (1.0 / 60) + 1e-3);
        }

        Assert.All(lines, l => Assert.Equal("info", l.Level));
    }
}
