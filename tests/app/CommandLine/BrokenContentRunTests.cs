/*
 * Plays each broken scene shared with BrokenContentTests in a build that holds only that scene,
 * and expects status 2, nothing on the output and the case's message as the whole error text.
 */
using KnifeOrbit.App.Tests.Content;

namespace KnifeOrbit.App.Tests.CommandLine;

[Collection("Runtime")]
public sealed class BrokenContentRunTests
{
    [Theory]
    [MemberData(nameof(BrokenContentTests.Cases), MemberType = typeof(BrokenContentTests))]
    public void Running_a_broken_scene_exits_2_with_its_one_line(string what, string scene, string message)
    {
        using var content = new ContentFixture()
            .Write("templates/knife.json", """{ "components": [ { "type": "Mover" } ] }""")
            .Write("scenes/broken.json", scene)
            .Write("builds/game.json", """{ "scenes": ["scenes/broken.json"] }""");

        var run = AppRun.Of(content, "run", "--seconds", "1");

        // Comparing inside Assert.True lets a failure show which case it was.
        Assert.True((2, message + Environment.NewLine) == (run.Status, run.Error), $"{what}: {run.Status} {run.Error}");
        Assert.Equal(string.Empty, run.Output);
    }
}
