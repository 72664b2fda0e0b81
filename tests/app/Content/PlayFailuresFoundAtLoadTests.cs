/*
 * Checks that faults which would otherwise show in play stop a scene at load, with `check` and
 * `run` both ending in status 2. One theory puts a single faulty object into a scene; the other
 * lets a maker in the scene, a pool, a pool group or a stage bar, name a template that is faulty,
 * and expects a line that points into the template's file and ends with what would make it.
 * `MadeFixture` writes the folder for that theory and for the closing test, where the references
 * hold and both commands pass.
 */
using KnifeOrbit.App.Tests.CommandLine;

namespace KnifeOrbit.App.Tests.Content;

/// <summary>
/// Content that used to load and then fail in play, each with an error line and a game that went on without
/// working: each is now a problem `check` names and a load `run` refuses.
/// </summary>
[Collection("Runtime")]
public sealed class PlayFailuresFoundAtLoadTests
{
    /// <summary>
    /// The first target lacks the ':Component.Method' part. The two bars differ in where the Image
    /// is missing: 'plain' has none at all, while 'body' has one on its child 'Face', which does
    /// not count because the root is what is looked at.
    /// </summary>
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
        // `check` may print further lines here, for the files were never put through `format`, so
        // one matching line is enough; `run` below has to stop with exactly one.
        Assert.True(check.Error.Split('\n').Any(l => l.StartsWith("scenes/level.json: ", StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal)), check.Error);
        Assert.Equal(2, run.Status);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line, StringComparison.Ordinal);
    }

    /// <summary>Scene objects that make, during play, the template of the fixture's pool, group or stage bar.</summary>
    private const string Pooler = """{ "name": "ObjectPooler", "components": [ { "type": "ObjectPooler", "pools": ["pools/made.json"] } ] }""";
    /// <summary>
    /// Names the pool only inside a group, with no pools list, so a fault is found only if the
    /// search follows groups too. Object and component names equal those in `Pooler`, which lets
    /// both share the `MadeBy` ending.
    /// </summary>
    private const string GroupOnly = """{ "name": "ObjectPooler", "components": [ { "type": "ObjectPooler", "poolGroups": [ { "groupTag": "G", "poolsInGroup": [ { "pool": "pools/made.json", "weight": 1 } ] } ] } ] }""";
    /// <summary>
    /// Makes 'made' without a pool. The template needs an Image on its root to meet the bar's own
    /// demand, so its case lists ScreenRect and Image first and the faulty Linker is components[2].
    /// </summary>
    private const string StageBar = """{ "name": "Bar", "components": [ { "type": "ScreenRect" }, { "type": "ExampleStageBar", "stagePointImagePrefab": "made", "stagePointsParentPanel": "@self" } ] }""";
    /// <summary>
    /// The component type comes first and the object's name second; here both happen to be
    /// 'ObjectPooler'. The cases with another maker, the stage bar and the Linker that names
    /// 'inner', spell out their own ending.
    /// </summary>
    private const string MadeBy = "(made during play by ObjectPooler on 'ObjectPooler' of scenes/level.json)";

    /// <summary>
    /// What a template holds that would fail only when the game first makes it: found at load, named in the
    /// template's file with what makes it, the same line from <c>check</c> and <c>run</c>.
    /// </summary>
    [Theory]
    [InlineData(
        Pooler,
        """{ "name": "Made", "components": [ { "type": "Linker", "target": "@self/Nope" } ] }""",
        "templates/made.json: $.components[0].target: missing reference '@self/Nope': there is no such object " + MadeBy)]
    [InlineData(
        Pooler,
        """{ "name": "Made", "children": [ { "name": "Part", "components": [ { "type": "Linker", "target": "@Nobody/Hand" } ] } ] }""",
        "templates/made.json: $.children[0].components[0].target: missing reference '@Nobody/Hand': there is no such object " + MadeBy)]
    [InlineData(
        GroupOnly,
        """{ "name": "Made", "components": [ { "type": "Linker", "mover": "@Player" } ] }""",
        "templates/made.json: $.components[0].mover: missing reference '@Player': 'Player' has no Mover component " + MadeBy)]
    [InlineData(
        StageBar,
        """{ "name": "Made", "components": [ { "type": "ScreenRect" }, { "type": "Image" }, { "type": "Linker", "child": "@self/Nope" } ] }""",
        "templates/made.json: $.components[2].child: missing reference '@self/Nope': there is no such object (made during play by ExampleStageBar on 'Bar' of scenes/level.json)")]
    [InlineData(
        Pooler,
        """{ "name": "Made", "components": [ { "type": "Linker", "template": "inner" } ] }""",
        "templates/inner.json: $.components[0].target: missing reference '@self/Gone': there is no such object (made during play by Linker on 'Made' of scenes/level.json)")]
    [InlineData(
        Pooler,
        """{ "name": "Made", "components": [ { "type": "LevelLabel" } ] }""",
        "templates/made.json: $: LevelLabel on 'Made': needs a Text on its object " + MadeBy)]
    [InlineData(
        Pooler,
        """{ "name": "Made", "children": [ { "template": "hud" } ] }""",
        "templates/made.json: $: HealthHearts on 'Made/Hud/Hearts': belongs where the scene places it, and a pool's objects are made again and again and switched off on their return " + MadeBy)]
    [InlineData(
        GroupOnly,
        """{ "name": "Made", "active": false, "components": [ { "type": "LevelRunCounter" } ] }""",
        "templates/made.json: $: LevelRunCounter on 'Made': belongs where the scene places it, and a pool's objects are made again and again and switched off on their return " + MadeBy)]
    [InlineData(
        Pooler,
        """{ "name": "Made", "components": [ { "type": "StrikingEnemy" } ] }""",
        "templates/made.json: $: StrikingEnemy on 'Made': belongs where the scene places it, and a pool's objects are made again and again and switched off on their return " + MadeBy)]
    public void A_template_made_during_play_is_checked_at_load(string maker, string template, string expected)
    {
        // Where the fault is a reference, the expected line gives its JSON path in the template;
        // where it is a component in the wrong place or without what it needs, the path is just
        // '$' and the component and object are named instead, as 'Made/Hud/Hearts' for one nested
        // by template.
        using var content = MadeFixture(maker, template);

        var check = AppRun.Of(content, "check");
        var run = AppRun.Of(content, "run", "--seconds", "0.5", "--prefs", Path.Combine(content.Root, "prefs.json"));

        Assert.Equal(2, check.Status);
        Assert.Equal(2, run.Status);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, line);
        Assert.Contains(line, check.Error.Split('\n'));
    }

    /// <summary>What a made template reaches in the scene, and the objects of a placed one, are no problem.</summary>
    [Fact]
    public void A_made_template_whose_references_hold_loads_and_plays()
    {
        using var content = MadeFixture(Pooler, """{ "name": "Made", "components": [ { "type": "Linker", "target": "@Player", "child": "@self/Part" } ], "children": [ { "name": "Part" } ] }""")
            .Write("scenes/level.json", $$"""{ "objects": [ { "name": "Player", "tag": "Player" }, {{Pooler}}, { "template": "hud" } ] }""");

        // Puts the files into the layout `check` asks for, as a line about layout would spoil the
        // pass.
        Assert.Equal(0, AppRun.Of(content, "format").Status);
        var check = AppRun.Of(content, "check");
        Assert.True(check.Status == 0, check.Error);
        var run = AppRun.Of(content, "run", "--seconds", "0.5", "--prefs", Path.Combine(content.Root, "prefs.json"));
        Assert.True(run.Status == 0, run.Error);
    }

    /// <summary>
    /// The pool file lies under assets/ but the makers name it 'pools/made.json', as asset paths
    /// start there. 'inner' holds a broken reference in every one of these folders; it matters only
    /// once a made template names it, which the passing test shows by leaving it in place.
    /// </summary>
    private static ContentFixture MadeFixture(string maker, string template) => new ContentFixture()
        .Write("templates/made.json", template)
        .Write("templates/inner.json", """{ "name": "Inner", "components": [ { "type": "Linker", "target": "@self/Gone" } ] }""")
        .Write("templates/hud.json", """{ "name": "Hud", "children": [ { "name": "Hearts", "components": [ { "type": "HealthHearts" } ] } ] }""")
        .Write("assets/pools/made.json", """{ "template": "made", "nameAsTag": false, "poolTag": "Made" }""")
        .Write("scenes/level.json", $$"""{ "objects": [ { "name": "Player", "tag": "Player" }, {{maker}} ] }""")
        .Write("builds/game.json", """{ "scenes": ["scenes/level.json"] }""");
}
