using KnifeOrbit.App.Tests.CommandLine;

namespace KnifeOrbit.App.Tests.Content;

/// <summary><c>check</c> and a load of the scene by <c>run</c> go through the same checks: same verdict, same line.</summary>
[Collection("Runtime")]
public sealed class CheckAndLoadAgreeTests
{
    [Theory]
    [MemberData(nameof(BrokenContentTests.Cases), MemberType = typeof(BrokenContentTests))]
    public void A_broken_file_gets_the_same_line_from_check_and_run(string what, string scene, string message)
    {
        using var content = new ContentFixture()
            .Write("templates/knife.json", """{ "components": [ { "type": "Mover" } ] }""")
            .Write("scenes/broken.json", scene)
            .Write("builds/game.json", """{ "scenes": ["scenes/broken.json"] }""");

        AssertAgree(content, what, message);
    }

    [Theory]
    [MemberData(nameof(SceneReachTests.Cases), MemberType = typeof(SceneReachTests))]
    public void What_a_scene_reaches_gets_the_same_line_from_check_and_run(string what, string scene, string message)
    {
        using var content = SceneReachTests.Fixture(scene);

        AssertAgree(content, what, message);
    }

    private static void AssertAgree(ContentFixture content, string what, string message)
    {
        var run = AppRun.Of(content, "run", "--seconds", "0.1", "--prefs", Path.Combine(content.Root, "prefs.json"),
            "--analytics", Path.Combine(content.Root, "analytics.jsonl"), "--reports", Path.Combine(content.Root, "reports.jsonl"));
        var check = AppRun.Of(content, "check");

        // Besides the scene, check holds every file to the layout of content files and reads the animation files
        // on their own; those lines are not the scene's.
        var checkLines = check.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.Contains(": not in the layout of content files;", StringComparison.Ordinal)
                && !l.StartsWith("check: ", StringComparison.Ordinal) && !l.StartsWith("assets/animation/", StringComparison.Ordinal))
            .ToList();
        var runLine = run.Error.TrimEnd();

        Assert.True(run.Status == 2 && runLine.StartsWith(message, StringComparison.Ordinal), $"{what}: run {run.Status} {run.Error}");
        Assert.True(check.Status == 2, $"{what}: check {check.Status} {check.Error}");
        Assert.Equal([runLine], checkLines);
    }
}
