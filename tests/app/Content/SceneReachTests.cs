/*
 * Runs a table of small scenes, each with one fault in something the scene points to or depends
 * on, and checks how loading refuses it. The table supplies a label, the scene's JSON and the
 * start of the expected message; the fixture method writes that JSON as the one scene of a build,
 * beside a few shared templates and a controller whose content is broken. The test then starts the
 * run command on that folder and takes the refusal either from the error output or from an
 * escaping content exception. Both ways end in the same checks on the text.
 */
using KnifeOrbit.App.Commands;

using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Tests.Content;

/// <summary>What a scene reaches beyond its own files is checked when it loads, not when it is first used.</summary>
[Collection("Runtime")]
public sealed class SceneReachTests
{
    /// <summary>
    /// Columns are in the order of the test's parameters: label, scene, start of the message. Each
    /// scene should break one rule, or another message may come first: the ring without knives has
    /// unequal borders [1, 3], and the ring with equal borders [2, 2] has a count of 4. Numbers in
    /// a message follow from the scene and the fixture's project settings. The floor at y = -60 is
    /// 1 high, so its top is -60 + 0.5 = -59.5, under the fallLimit of -50; changing either file
    /// means changing the expected text.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        {
            "a controller that does not parse",
            """{ "objects": [ { "name": "Hero", "components": [ { "type": "Animator", "controller": "animation/hero.json" } ] } ] }""",
            "scenes/a.json: $: the Animator controller \"animation/hero.json\" cannot be used: animation/hero.json: "
        },
        {
            "a controller in a template a pool makes",
            """{ "objects": [ { "name": "Pooler", "components": [ { "type": "ObjectPooler", "pools": [ { "template": "hero" } ] } ] } ] }""",
            "templates/hero.json: $: the Animator controller \"animation/hero.json\" cannot be used: animation/hero.json: "
        },
        {
            "a pool without a template",
            """{ "objects": [ { "name": "Pooler", "components": [ { "type": "ObjectPooler", "pools": [ { "nameAsTag": false, "poolTag": "p" } ] } ] } ] }""",
            "scenes/a.json: $: ObjectPooler on 'Pooler': the pool 'p' has no template"
        },
        {
            "a level label without its text",
            """{ "objects": [ { "name": "L", "components": [ { "type": "LevelLabel" } ] } ] }""",
            "scenes/a.json: $: LevelLabel on 'L': needs a Text on its object"
        },
        {
            "a button calling a component its own object lacks",
            """{ "objects": [ { "name": "B", "components": [ { "type": "Button", "onClick": ["@self:Nope.Go"] } ] } ] }""",
            "scenes/a.json: $: Button on 'B': onClick[0] \"@self:Nope.Go\": 'B' has no component Nope"
        },
        {
            "the hub others rely on, missing",
            """{ "objects": [ { "name": "S", "components": [ { "type": "StartFeedback" } ] } ] }""",
            "scenes/a.json: $: StartFeedback on 'S': relies on the Observer of the scene, and the scene has no active one"
        },
        {
            "the hub on an object switched off",
            """{ "objects": [ { "name": "Hub", "active": false, "components": [ { "type": "Observer" } ] }, { "name": "S", "components": [ { "type": "LossDim" } ] } ] }""",
            "scenes/a.json: $: LossDim on 'S': relies on the Observer of the scene, and the scene has no active one"
        },
        {
            "a spawner asking for a pool the pooler lacks",
            """{ "objects": [ { "name": "Pooler", "components": [ { "type": "ObjectPooler", "pools": [ { "template": "plain" } ] } ] }, { "name": "S", "components": [ { "type": "Spawner" } ] } ] }""",
            "scenes/a.json: $: Spawner on 'S': spawns from the pool '1', which the ObjectPooler on 'Pooler' does not have"
        },
        {
            "a ground too far out for the navigation grid",
            """{ "objects": [ { "name": "Near", "layer": "Ground", "components": [ { "type": "BoxCollider", "size": [24, 1, 10] } ] }, { "name": "Far", "layer": "Ground", "position": [0, 0, 900000], "components": [ { "type": "BoxCollider", "size": [10, 1, 10] } ] } ] }""",
            "scenes/a.json: $: the BoxCollider on 'Far' stretches the ground so far that its navigation cells would be 3.29 units wide, wider than an agent (0.8)"
        },
        {
            "a moving body copied where the first one is",
            """{ "objects": [ { "name": "Wall", "children": [ { "name": "A", "position": [1, 0, 0], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" } ] } ] }, { "name": "B", "position": [1, 0, 0], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" } ] } ] }""",
            "scenes/a.json: $: the moving bodies 'Wall/A' and 'B' start at the same point (1, 0, 0)"
        },
        {
            "a gun without its barrel",
            """{ "objects": [ { "name": "G", "components": [ { "type": "Gun" } ] } ] }""",
            "scenes/a.json: $: Gun on 'G': needs its barrel, where the bullets leave"
        },
        {
            "a gun whose pool makes no bullets",
            """{ "objects": [ { "name": "Pooler", "components": [ { "type": "ObjectPooler", "pools": [ { "nameAsTag": false, "poolTag": "Bullet", "template": "plain" } ] } ] }, { "name": "G", "components": [ { "type": "Gun", "barrel": "@self" } ] } ] }""",
            "scenes/a.json: $: Gun on 'G': spawns from the pool 'Bullet', whose template (templates/plain.json) makes objects without a Bullet"
        },
        {
            "a bar controller without its bar",
            """{ "objects": [ { "name": "C", "components": [ { "type": "ExampleGOController" } ] } ] }""",
            "scenes/a.json: $: ExampleGOController on 'C': needs its exampleBar"
        },
        {
            "a star of the end panel without its lit image",
            """{ "objects": [ { "name": "Hub", "components": [ { "type": "Observer" } ] }, { "name": "P", "components": [ { "type": "WinPanel", "animator2": "@P/Star" } ], "children": [ { "name": "Star", "components": [ { "type": "Animator" } ], "children": [ { "name": "Unlit" } ] } ] } ] }""",
            "scenes/a.json: $: WinPanel on 'P': animator2 'P/Star' needs two children, the unlit star and the lit one"
        },
        {
            "an enemy with no player to face",
            """{ "objects": [ { "name": "Hero", "tag": "Player", "active": false }, { "name": "E", "components": [ { "type": "StrikingEnemy" } ] } ] }""",
            "scenes/a.json: $: StrikingEnemy on 'E': needs an active object tagged Player to face"
        },
        {
            "a shooter with no part of the player to aim at",
            """{ "objects": [ { "name": "Hero", "tag": "Player" }, { "name": "E", "components": [ { "type": "ShootingEnemy" } ] } ] }""",
            "scenes/a.json: $: ShootingEnemy on 'E': aims at the first child of the player 'Hero', which has none"
        },
        {
            "a particle pool too large to make",
            """{ "objects": [ { "name": "P", "components": [ { "type": "ParticleEmitter", "capacity": 1000000000 } ] } ] }""",
            "scenes/a.json: $: ParticleEmitter on 'P': capacity 1000000000 is not from 0 to 10000"
        },
        {
            "a ring that holds no knife",
            """{ "objects": [ { "name": "R", "components": [ { "type": "KnivesRing", "ringRadiusBorders": [1, 3] } ] } ] }""",
            "scenes/a.json: $: KnivesRing on 'R': maxKnivesCount 0 is not above 0: the ring's radius divides by it"
        },
        {
            "a ring whose borders are equal",
            """{ "objects": [ { "name": "R", "components": [ { "type": "KnivesRing", "maxKnivesCount": 4, "ringRadiusBorders": [2, 2] } ] } ] }""",
            "scenes/a.json: $: KnivesRing on 'R': ringRadiusBorders [2, 2] are equal: the ring's fill divides by their difference"
        },
        {
            "a curve route that names nothing",
            """{ "objects": [ { "name": "S", "components": [ { "type": "BezierFollower", "routes": [null] } ] } ] }""",
            "scenes/a.json: $: BezierFollower on 'S': route 0 is not set"
        },
        {
            "a ground below the fall limit",
            """{ "objects": [ { "name": "Floor", "layer": "Ground", "position": [0, -60, 0], "components": [ { "type": "BoxCollider", "size": [10, 1, 10] } ] } ] }""",
            "scenes/a.json: $: the top of the ground 'Floor' (y = -59.5) is not above the project's fallLimit (-50): what rests on it would be destroyed as fallen"
        },
    };

    /// <summary>A content folder whose one build holds the scene, with the templates and the broken controller the cases name.</summary>
    public static ContentFixture Fixture(string scene) => new ContentFixture()
        .Write("project.json", """{ "layers": { "0": "Default", "8": "Ground", "9": "Player" }, "fallLimit": -50 }""")
        .Write("assets/animation/hero.json", """{ "states": [ { "name": "Idle", "clip": 3 } ] }""")
        .Write("templates/hero.json", """{ "components": [ { "type": "Animator", "controller": "animation/hero.json" } ] }""")
        .Write("templates/plain.json", """{ "components": [] }""")
        .Write("templates/bullet.json", """{ "components": [ { "type": "Bullet" } ] }""")
        .Write("builds/game.json", """{ "scenes": ["scenes/a.json"] }""")
        .Write("scenes/a.json", scene);

    /// <summary>
    /// Runs once for each row of the table, with a content folder of its own. A row passes if the
    /// run is refused with a single line that starts with the row's message, whether the command
    /// reports the refusal itself or lets the exception out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_thing_a_scene_reaches_is_exit_2_at_load(string what, string scene, string message)
    {
        // Held until the method ends, because the run reads its content from this folder and its
        // store paths lie under the same root.
        using var content = Fixture(scene);
        // Catches what the command reports as errors; normal output goes to a null writer, so the
        // text judged below holds nothing else.
        var error = new StringWriter();
        // The prefs, analytics and reports paths lie under the fixture's root, so no row shares a
        // store with another. Seconds asks for a run of just 0.1, which leaves a fault little time
        // to show itself through play instead of at load.
        var options = new AppOptions
        {
            Command = AppCommand.Run,
            ContentDirectory = content.Content,
            PrefsPath = Path.Combine(content.Root, "prefs.json"),
            AnalyticsPath = Path.Combine(content.Root, "analytics.jsonl"),
            ReportsPath = Path.Combine(content.Root, "reports.jsonl"),
            Seconds = 0.1,
        };

        // The program turns a content error that escapes into exit 2 with its message.
        string line;
        // A refusal may arrive in two ways, and each one fills the same variable. The catch names
        // ContentException alone, so a failed assertion inside the block still fails the test
        // instead of being taken for a refusal.
        try
        {
            // Compared by hand because Assert.True accepts a message: a row that ends with another
            // status, such as 0 for a scene that loaded, fails under its own label.
            Assert.True(RunCommand.Run(options, TextWriter.Null, error, content.Root) == 2, what);
            // Drops the line break that ends the written error, which would otherwise fail the
            // single-line check below.
            line = error.ToString().TrimEnd();
        }
        catch (ContentException e)
        {
            // No status exists on this path, since the command never returned; the message stands
            // in for the written line.
            line = e.Message;
        }

        // Compares just the start, since some rows stop before the detail: the first ends at
        // "animation/hero.json: " and leaves the parser's own words open. Its closing space still
        // counts, so on the written path, where the end is trimmed, some detail has to follow it.
        Assert.StartsWith(message, line, StringComparison.Ordinal);
        // Looks at the whole text, including the detail the prefix leaves open, so a parser
        // message that spans lines fails here.
        Assert.DoesNotContain('\n', line);
    }
}
