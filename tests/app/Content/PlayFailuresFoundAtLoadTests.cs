using KnifeOrbit.App.Tests.CommandLine;

namespace KnifeOrbit.App.Tests.Content;

/// <summary>
/// Content that used to load and then fail in play, each with an error line and a game that went on without
/// working: each is now a problem `check` names and a load `run` refuses.
/// </summary>
[Collection("Runtime")]
public sealed class PlayFailuresFoundAtLoadTests
{
    [Theory]
    [InlineData(
        """{ "name": "Next", "components": [ { "type": "ScreenRect" }, { "type": "Button", "onClick": ["@Player"] } ] }""",
        "Button on 'Next': onClick[0] \"@Player\": a target is written \"@object:Component.Method\"")]
    [InlineData(
        """{ "name": "Bar", "components": [ { "type": "ScreenRect" }, { "type": "ExampleStageBar", "stagePointImagePrefab": "plain", "stagePointsParentPanel": "@self" } ] }""",
        "stagePointImagePrefab: the template 'Point' (templates/plain.json) has no Image on its root")]
    [InlineData(
        """{ "name": "Bar", "components": [ { "type": "ScreenRect" }, { "type": "ExampleStageBar", "stagePointImagePrefab": "body", "stagePointsParentPanel": "@self" } ] }""",
        "stagePointImagePrefab: the template 'Body' (templates/body.json) has no Image on its root")]
    public void Check_names_it_and_run_refuses_it_at_load(string obj, string expected)
    {
        using var content = new ContentFixture()
            .Write("templates/plain.json", """{ "name": "Point", "components": [ { "type": "ScreenRect" } ] }""")
            .Write("templates/body.json", """{ "name": "Body", "components": [ { "type": "Ticker" } ], "children": [ { "name": "Face", "components": [ { "type": "ScreenRect" }, { "type": "Image" } ] } ] }""")
            .Write("scenes/level.json", $$"""{ "objects": [ {{obj}} ] }""")
            .Write("builds/game.json", """{ "scenes": ["scenes/level.json"] }""");

        var check = AppRun.Of(content, "check");
        var run = AppRun.Of(content, "run", "--seconds", "0.5", "--prefs", Path.Combine(content.Root, "prefs.json"));

        Assert.Equal(2, check.Status);
        Assert.True(check.Error.Split('\n').Any(l => l.StartsWith("scenes/level.json: ", StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal)), check.Error);
        Assert.Equal(2, run.Status);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line, StringComparison.Ordinal);
    }
}
