/*
 * Plays every scene of `Cases` through the command line and holds that its one warning reads alike
 * wherever it is printed. The theory writes a scene into a temporary content folder with the three
 * templates the cases name, brings the files into layout with `format`, then runs the game,
 * `check` and `check --strict` on that same folder. The play must end with status 0 even where a
 * component throws, and so must `check`; only the strict check answers 2. A case's last text is
 * sought in the run's log alone, as it tells what happened in play.
 */
using KnifeOrbit.App.Tests.CommandLine;

namespace KnifeOrbit.App.Tests.Content;

/// <summary>
/// Content whose run-time outcome is defined plays: a load logs the warning once and the scene runs as the
/// component's failure handling says; <c>check</c> prints the same line and passes unless <c>--strict</c>.
/// </summary>
[Collection("Runtime")]
public sealed class ContentWarningTests
{
    /// <summary>
    /// Goes ahead of the ring in the three KnivesRing cases. With nameAsTag false the pool is
    /// registered under its poolTag; left out, the tag comes from the template, which is how a pool
    /// of 'plain' and one with the poolTag 'plain' collide in the duplicate-tag case.
    /// </summary>
    private const string KnifePooler = """{ "name": "Pooler", "components": [ { "type": "ObjectPooler", "pools": [ { "nameAsTag": false, "poolTag": "Knife", "template": "plain" } ] } ] }""";

    /// <summary>
    /// A bare property, not a whole object: the two pool group cases splice it between the pooler's
    /// type and its poolGroups and supply the comma themselves, so a trailing comma here would
    /// break their JSON.
    /// </summary>
    private const string CubePools = """
        "pools": [ { "nameAsTag": false, "poolTag": "1", "template": "plain" }, { "nameAsTag": false, "poolTag": "2", "template": "plain" }, { "nameAsTag": false, "poolTag": "3", "template": "plain" } ]
        """;

    /// <summary>What, the scene, the warning, and a text the run then logs as the outcome (or null).</summary>
    public static TheoryData<string, string, string, string?> Cases => new()
    {
        {
            "a ring that holds a single knife",
            $$"""{ "objects": [ {{KnifePooler}}, { "name": "R", "components": [ { "type": "KnivesRing", "maxKnivesCount": 0.5, "ringRadiusBorders": [1, 3] } ] } ] }""",
            "scenes/a.json: $: warning: KnivesRing on 'R': maxKnivesCount 0.5 is below 1: the ring holds at most 1 knife",
            null
        },
        {
            "a ring that starts at its centre",
            $$"""{ "objects": [ {{KnifePooler}}, { "name": "R", "components": [ { "type": "KnivesRing", "maxKnivesCount": 4, "ringRadiusBorders": [0, 3] } ] } ] }""",
            "scenes/a.json: $: warning: KnivesRing on 'R': ringRadiusBorders [0, 3] start at radius 0: an empty ring's knives gather at its centre",
            null
        },
        {
            "a ring that shrinks",
            $$"""{ "objects": [ {{KnifePooler}}, { "name": "R", "components": [ { "type": "KnivesRing", "maxKnivesCount": 4, "ringRadiusBorders": [3, 1] } ] } ] }""",
            "scenes/a.json: $: warning: KnivesRing on 'R': ringRadiusBorders [3, 1] fall: the ring shrinks as it fills",
            null
        },
        {
            "a gun whose bullets the pool would take back",
            """{ "objects": [ { "name": "Pooler", "components": [ { "type": "ObjectPooler", "pools": [ { "nameAsTag": false, "poolTag": "Bullet", "template": "bullet", "autoReturn": true } ] } ] }, { "name": "G", "components": [ { "type": "Gun", "barrel": "@self" } ] } ] }""",
            "scenes/a.json: $: warning: Gun on 'G': spawns from the pool 'Bullet', which takes its objects back by itself (autoReturn): the return of a bullet that burst fails",
            null
        },
        {
            "a follower without routes",
            """{ "objects": [ { "name": "S", "components": [ { "type": "BezierFollower", "routes": [] } ] } ] }""",
            "scenes/a.json: $: warning: BezierFollower on 'S': has no route: it never moves",
            "in BezierFollower on 'S'"
        },
        {
            "a curve route with too few control points",
            """{ "objects": [ { "name": "R", "children": [ { "name": "a" }, { "name": "b" } ] }, { "name": "S", "components": [ { "type": "BezierFollower", "routes": ["@R"] } ] } ] }""",
            "scenes/a.json: $: warning: BezierFollower on 'S': route 0 has 2 of the four children its curve needs as control points: the follower stops when it reaches it",
            "in BezierFollower on 'S'"
        },
        {
            "two pools under one tag",
            """{ "objects": [ { "name": "Pooler", "components": [ { "type": "ObjectPooler", "pools": [ { "template": "plain" }, { "nameAsTag": false, "poolTag": "plain", "template": "hero" } ] } ] } ] }""",
            "scenes/a.json: $: warning: ObjectPooler on 'Pooler': two pools have the tag 'plain': registration stops at the second, and the pools after it and every group stay unregistered",
            "in ObjectPooler on 'Pooler': An item with the same key has already been added. Key: plain"
        },
        {
            "two pool groups under one tag",
            """{ "objects": [ { "name": "Pooler", "components": [ { "type": "ObjectPooler", "pools": [ { "template": "plain" } ], "poolGroups": [ { "groupTag": "g", "poolsInGroup": [ { "pool": { "template": "plain" } } ] }, { "groupTag": "g", "poolsInGroup": [ { "pool": { "template": "plain" } } ] } ] } ] } ] }""",
            "scenes/a.json: $: warning: ObjectPooler on 'Pooler': two pool groups have the tag 'g': registration stops at the second, and the groups after it stay unregistered",
            "in ObjectPooler on 'Pooler': An item with the same key has already been added. Key: g"
        },
        {
            "a pool group with nothing to draw from",
            $$"""{ "objects": [ { "name": "Pooler", "components": [ { "type": "ObjectPooler", {{CubePools}}, "poolGroups": [ { "groupTag": "cubes", "poolsInGroup": [] } ] } ] }, { "name": "S", "components": [ { "type": "Spawner" } ] } ] }""",
            "scenes/a.json: $: warning: ObjectPooler on 'Pooler': the pool group 'cubes' has no pools to draw from: a draw from it spawns nothing",
            "ArgumentOutOfRangeException in Spawner on 'S'"
        },
        {
            "a pool group drawing from a pool the pooler lacks",
            $$"""{ "objects": [ { "name": "Pooler", "components": [ { "type": "ObjectPooler", {{CubePools}}, "poolGroups": [ { "groupTag": "cubes", "poolsInGroup": [ { "pool": { "template": "hero" } } ] } ] } ] }, { "name": "S", "components": [ { "type": "Spawner" } ] } ] }""",
            "scenes/a.json: $: warning: ObjectPooler on 'Pooler': the pool group 'cubes' draws from the pool 'hero', which is not among the pools: that draw fails as a tag that names no pool",
            "KeyNotFoundException in Spawner on 'S'"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_finding_with_a_defined_outcome_plays_with_one_warning_and_check_passes_unless_strict(string what, string scene, string warning, string? outcome)
    {
        // The folder holds one build, since neither command below names the one it wants. The
        // bullet template carries a Bullet for the Gun case; plain and hero are empty, as their
        // cases turn on tags and not on what is made.
        using var content = new ContentFixture()
            .Write("templates/plain.json", """{ "components": [] }""")
            .Write("templates/hero.json", """{ "components": [] }""")
            .Write("templates/bullet.json", """{ "components": [ { "type": "Bullet" } ] }""")
            .Write("builds/game.json", """{ "scenes": ["scenes/a.json"] }""")
            .Write("scenes/a.json", scene);
        // `check` also reports files that are not in the expected layout, and such a report would
        // spoil the status 0 and the 'no problems' asked for below.
        Assert.Equal(0, AppRun.Of(content, "format").Status);

        // Three seconds of play let the components act, so that failures such as the Spawner's
        // reach the log. The output files go to the fixture's root, beside the content folder and
        // not in it, and Dispose deletes them with the rest.
        var run = AppRun.Of(content, "run", "--seconds", "3", "--prefs", Path.Combine(content.Root, "prefs.json"),
            "--analytics", Path.Combine(content.Root, "analytics.jsonl"), "--reports", Path.Combine(content.Root, "reports.jsonl"));
        var check = AppRun.Of(content, "check");
        var strict = AppRun.Of(content, "check", "--strict");

        Assert.True(run.Status == 0, $"{what}: {run.Error}");
        // The run's log may put text of its own before the warning, hence the match on the end;
        // Single fails on a second copy as well as on none.
        Assert.Single(run.Lines, l => l.EndsWith(warning, StringComparison.Ordinal));
        // A null outcome asks for nothing more; it does not claim that the rest of the log is
        // empty.
        if (outcome is not null)
        {
            Assert.Contains(run.Lines, l => l.Contains(outcome, StringComparison.Ordinal));
        }

        // Keeps whole lines, so that the comparisons below catch a changed file name or path as
        // well as changed wording. Empty pieces left by the split drop out here by themselves.
        var warnings = (AppRun r) => r.Error.Split('\n').Where(l => l.Contains(": warning: ", StringComparison.Ordinal)).ToList();
        Assert.True(check.Status == 0, $"{what}: {check.Error}");
        Assert.Equal([warning], warnings(check));
        // The summary is the last line; the anchor at its end keeps '1 warnings' or a further
        // count from passing.
        Assert.Matches(@": no problems, 1 warning$", check.Lines[^1]);
        Assert.Equal(2, strict.Status);
        // Strictness changes the status and nothing in the line: it still says 'warning'.
        Assert.Equal([warning], warnings(strict));
    }
}
