/*
 * Feeds small broken content trees to the content library and compares the refusal word for word.
 * Each test writes its files through a ContentFixture, takes a library from it and catches the
 * ContentException that building, loading or reading the project settings throws. The table of
 * cases covers faults inside one scene file; the later tests cover faults reached through
 * templates, assets, builds and the project file, where the message must name the right file. The
 * fixture lives only as long as its test, so a broken file cannot affect another one.
 */
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Tests.Content;

/// <summary>Every kind of broken file is refused with one line: file, JSON path, what is wrong.</summary>
[Collection("Runtime")]
public sealed class BrokenContentTests
{
    /// <summary>
    /// Each row holds a label, the scene text and the whole expected message. Positions in broken
    /// JSON count from 1: in the nan row the n is at 30, and the a at 31 is the first character
    /// that departs from null. Range errors quote the number as written, so 1e39 stays 1e39, while
    /// 1e400 does not fit a double and has its own message. A value of 200 characters is cut to 59
    /// and an ellipsis. The duplicate component is found although its fields are in another order
    /// and a Mover stands between the two.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        {
            "misspelt setting",
            """{ "objects": [ { "name": "A" }, { "name": "B", "components": [ { "type": "Mover", "sped": 2 } ] } ] }""",
            "scenes/broken.json: $.objects[1].components[0].sped: unknown setting of Mover; valid settings: speed, count, offset, turn, mode, color, label, steps"
        },
        {
            "inherited settings are listed after the type's own",
            """{ "objects": [ { "components": [ { "type": "Ball", "radious": 2 } ] } ] }""",
            "scenes/broken.json: $.objects[0].components[0].radious: unknown setting of Ball; valid settings: bouncy, radius"
        },
        {
            "wrong value type",
            """{ "objects": [ { "components": [ { "type": "Mover", "count": "ten" } ] } ] }""",
            "scenes/broken.json: $.objects[0].components[0].count: expected an integer, found a string \"ten\""
        },
        {
            "fraction for an integer",
            """{ "objects": [ { "components": [ { "type": "Mover", "count": 2.5 } ] } ] }""",
            "scenes/broken.json: $.objects[0].components[0].count: expected an integer, found a number 2.5"
        },
        {
            "vector of the wrong length",
            """{ "objects": [ { "position": [1, 2] } ] }""",
            "scenes/broken.json: $.objects[0].position: expected an array of 3 numbers, found an array of 2"
        },
        {
            "unknown enum name",
            """{ "objects": [ { "components": [ { "type": "Mover", "mode": "Fly" } ] } ] }""",
            "scenes/broken.json: $.objects[0].components[0].mode: expected one of Walk, Run, found a string \"Fly\""
        },
        {
            "bad colour",
            """{ "objects": [ { "components": [ { "type": "Mover", "color": "#12" } ] } ] }""",
            "scenes/broken.json: $.objects[0].components[0].color: expected a colour ([r, g, b], [r, g, b, a] or \"#RRGGBB\"), found a string \"#12\""
        },
        {
            "unknown component type",
            """{ "objects": [ { "components": [ { "type": "Mover" }, { "type": "Mvoer" } ] } ] }""",
            "scenes/broken.json: $.objects[0].components[1].type: unknown component type 'Mvoer'; did you mean Mover?"
        },
        {
            "unknown object field",
            """{ "objects": [ { "name": "A", "colour": [1, 0, 0] } ] }""",
            "scenes/broken.json: $.objects[0].colour: unknown field of an object; valid fields: name, tag, layer, active, position, rotation, scale, components, children, template"
        },
        {
            "unknown layer name",
            """{ "objects": [ { "layer": "Grund" } ] }""",
            "scenes/broken.json: $.objects[0].layer: unknown layer 'Grund'; layers: Default, Ground, Player"
        },
        {
            "layer out of range",
            """{ "objects": [ { "layer": 40 } ] }""",
            "scenes/broken.json: $.objects[0].layer: layer 40 is not between 0 and 31"
        },
        {
            "missing asset",
            """{ "objects": [ { "components": [ { "type": "Linker", "definition": "nothing.json" } ] } ] }""",
            "scenes/broken.json: $.objects[0].components[0].definition: missing asset 'nothing.json' (there is no assets/nothing.json)"
        },
        {
            "asset path leaving the content folder",
            """{ "objects": [ { "components": [ { "type": "Linker", "definitions": [ "../../secret.json" ] } ] } ] }""",
            "scenes/broken.json: $.objects[0].components[0].definitions[0]: path '../../secret.json' leaves the content folder"
        },
        {
            "rooted asset path",
            """{ "objects": [ { "components": [ { "type": "Linker", "definition": "/etc/passwd" } ] } ] }""",
            "scenes/broken.json: $.objects[0].components[0].definition: path '/etc/passwd' leaves the content folder"
        },
        {
            "asset path climbing out through the content folder",
            """{ "objects": [ { "components": [ { "type": "Linker", "definition": "pools/../../scenes/broken.json" } ] } ] }""",
            "scenes/broken.json: $.objects[0].components[0].definition: path 'pools/../../scenes/broken.json' leaves the content folder"
        },
        {
            "broken JSON",
            "{ \"objects\": [\n  { \"name\": \"A\" }\n  { \"name\": \"B\" }\n] }",
            "scenes/broken.json: $: broken JSON at line 3, position 3: '{' is invalid after a value. Expected either ',', '}', or ']'"
        },
        {
            "unknown template",
            """{ "objects": [ { "template": "knfe" } ] }""",
            "scenes/broken.json: $.objects[0].template: unknown template 'knfe'; did you mean knife?"
        },
        {
            "unknown template in a setting",
            """{ "objects": [ { "components": [ { "type": "Linker", "template": "spoon" } ] } ] }""",
            "scenes/broken.json: $.objects[0].components[0].template: unknown template 'spoon'"
        },
        {
            "missing reference",
            """{ "objects": [ { "name": "Player" }, { "components": [ { "type": "Linker", "target": "@Player/Hand" } ] } ] }""",
            "scenes/broken.json: $.objects[1].components[0].target: missing reference '@Player/Hand': there is no such object"
        },
        {
            "reference to a component the object lacks",
            """{ "objects": [ { "name": "Player" }, { "components": [ { "type": "Linker", "mover": "@Player" } ] } ] }""",
            "scenes/broken.json: $.objects[1].components[0].mover: missing reference '@Player': 'Player' has no Mover component"
        },
        {
            "reference without @",
            """{ "objects": [ { "components": [ { "type": "Linker", "target": "Player" } ] } ] }""",
            "scenes/broken.json: $.objects[0].components[0].target: expected a reference (\"@path/to/object\", \"@self\" or \"@self/Child\"), found a string \"Player\""
        },
        {
            "field given twice",
            """{ "objects": [ { "name": "A", "name": "B" } ] }""",
            "scenes/broken.json: $.objects[0].name: this field is given twice"
        },
        {
            "unknown setting of a plain record",
            """{ "objects": [ { "components": [ { "type": "Linker", "entry": { "wieght": 2 } } ] } ] }""",
            "scenes/broken.json: $.objects[0].components[0].entry.wieght: unknown setting of Entry; valid settings: weight, definition"
        },
        {
            "a value holding a newline is escaped",
            """{ "objects": [ { "components": [ { "type": "Mo\nver" } ] } ] }""",
            "scenes/broken.json: $.objects[0].components[0].type: unknown component type 'Mo\\nver'; did you mean Mover?"
        },
        {
            "a long value is cut short",
            $$"""{ "objects": [ { "components": [ { "type": "{{new string('x', 200)}}" } ] } ] }""",
            $"scenes/broken.json: $.objects[0].components[0].type: unknown component type '{new string('x', 59)}…'"
        },
        {
            "an invalid literal does not quote the rest of the file",
            "{ \"objects\": [ { \"position\": nan,\n \"name\": \"A\" },\n { \"name\": \"B\" } ] }",
            "scenes/broken.json: $: broken JSON at line 1, position 31: 'nan' is an invalid JSON literal. Expected the literal 'null'"
        },
        {
            "a number beyond a float",
            """{ "objects": [ { "position": [24, 1, 1e39] } ] }""",
            "scenes/broken.json: $.objects[0].position[2]: the number 1e39 is out of range: numbers in content lie between -1000000 and 1000000"
        },
        {
            "a finite but absurd size",
            """{ "objects": [ { "components": [ { "type": "Ball", "radius": -3e38 } ] } ] }""",
            "scenes/broken.json: $.objects[0].components[0].radius: the number -3e38 is out of range: numbers in content lie between -1000000 and 1000000"
        },
        {
            "a number beyond a double",
            """{ "objects": [ { "scale": [1, 1e400, 1] } ] }""",
            "scenes/broken.json: $.objects[0].scale[1]: the number 1e400 is too large"
        },
        {
            "a NUL in an asset path",
            """{ "objects": [ { "components": [ { "type": "Linker", "definition": "a\u0000b.json" } ] } ] }""",
            "scenes/broken.json: $.objects[0].components[0].definition: path 'a\\0b.json' holds a control character"
        },
        {
            "a scale that flattens its object",
            """{ "objects": [ { "scale": [1.6, 1e-45, 1.6] } ] }""",
            "scenes/broken.json: $.objects[0].scale[1]: a scale of 1E-45 flattens the object; each part of a scale is at least 0.001 across"
        },
        {
            "a component copied on its object",
            """{ "objects": [ { "components": [ { "type": "Ball", "radius": 1 }, { "type": "Mover" }, { "radius": 1, "type": "Ball" } ] } ] }""",
            "scenes/broken.json: $.objects[0].components[2]: the same component as $.objects[0].components[0], with the same settings, on the same object"
        },
        {
            "a scene without objects",
            """{ "things": [] }""",
            "scenes/broken.json: $.things: unknown field of a scene; valid fields: objects, expectedLog"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_scene_is_refused_with_one_exact_line(string what, string scene, string message)
    {
        // The knife template is valid and is written for each row, because the misspelt knfe needs
        // an existing name to be matched with. The scene goes to scenes/broken.json, the path with
        // which the expected messages begin.
        using var content = new ContentFixture()
            .Write("templates/knife.json", """{ "components": [ { "type": "Mover" } ] }""")
            .Write("scenes/broken.json", scene);
        // Created outside Assert.Throws, so a broken scene must not disturb making the library;
        // the refusal has to come from building that scene.
        var library = content.Library();

        var e = Assert.Throws<ContentException>(() => library.BuildScene("scenes/broken.json", new KnifeOrbit.Platform.Core.Runtime(new KnifeOrbit.Platform.Scenes.CodeSceneSource())));

        // Assert.True with its own text is used so that a failure shows the label of the row and
        // both messages in full, where Assert.Equal would shorten long strings.
        Assert.True(message == e.Message, $"{what}:\n expected {message}\n   actual {e.Message}");
        // Guards the table as well as the library: a row whose expected text itself held a line
        // break would pass the comparison above and fail here.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Both scenes are well formed; the fault lies one step further on, in a file they point to.
    /// The message must name that file, with a JSON path that starts again at its root:
    /// $.components[0].speed and not a path beginning at $.objects[0] of the scene.
    /// </summary>
    [Fact]
    public void An_error_inside_a_template_or_asset_names_that_file()
    {
        using var content = new ContentFixture()
            .Write("templates/knife.json", """{ "components": [ { "type": "Mover", "speed": true } ] }""")
            .Write("assets/def.json", """{ "label": "x", "template": "fork" }""")
            .Write("scenes/a.json", """{ "objects": [ { "template": "knife" } ] }""")
            .Write("scenes/b.json", """{ "objects": [ { "components": [ { "type": "Linker", "definition": "def.json" } ] } ] }""");
        var library = content.Library();

        // LoadScene takes no runtime, so these faults must come to light while files are read:
        // loading a scene also reads the templates and the asset definitions it names.
        var a = Assert.Throws<ContentException>(() => library.LoadScene("scenes/a.json"));
        var b = Assert.Throws<ContentException>(() => library.LoadScene("scenes/b.json"));

        Assert.Equal("templates/knife.json: $.components[0].speed: expected a number, found true", a.Message);
        Assert.Equal("assets/def.json: $.template: unknown template 'fork'", b.Message);
        // The parts are available separately too, and the message is the three joined by a colon
        // and a space, so callers need not take the text apart.
        Assert.Equal(("assets/def.json", "$.template", "unknown template 'fork'"), (b.File, b.JsonPath, b.Problem));
    }

    /// <summary>
    /// The scene asks for loop, whose first child asks for loop again, so expanding it would never
    /// end. The refusal points to the place in the template where the circle closes, not to the
    /// scene that started it.
    /// </summary>
    [Fact]
    public void A_template_that_contains_itself_is_refused()
    {
        using var content = new ContentFixture()
            .Write("templates/loop.json", """{ "children": [ { "template": "loop" } ] }""")
            .Write("scenes/a.json", """{ "objects": [ { "template": "loop" } ] }""");

        // The library is made inside the lambda here, as nothing else in the test needs it.
        var e = Assert.Throws<ContentException>(() => content.Library().LoadScene("scenes/a.json"));

        Assert.Equal("templates/loop.json: $.children[0].template: template 'loop' contains itself", e.Message);
    }

    /// <summary>
    /// One library serves all four builds, so a failed LoadBuild must not spoil the next, and a
    /// broken build must not be reported when another is asked for.
    /// </summary>
    [Fact]
    public void Broken_build_files_name_the_build_and_the_scene()
    {
        // Each build has one fault: one lists a scene that does not exist, two leaves the content
        // folder, and three lists the same file in two spellings. A scene is named after its file
        // without folder or extension, so scenes/a.json and scenes/./a.json are both 'a'.
        // scenes/a.json is valid, which puts the faults of one and three at index 1.
        using var content = new ContentFixture()
            .Write("scenes/a.json", """{ "objects": [] }""")
            .Write("builds/one.json", """{ "scenes": ["scenes/a.json", "scenes/b.json"] }""")
            .Write("builds/two.json", """{ "scenes": ["../outside.json"] }""")
            .Write("builds/three.json", """{ "scenes": ["scenes/a.json", "scenes/./a.json"] }""");
        var library = content.Library();

        Assert.Equal("builds/one.json: $.scenes[1]: missing scene 'scenes/b.json'", Assert.Throws<ContentException>(() => library.LoadBuild("one")).Message);
        Assert.Equal("builds/two.json: $.scenes[0]: path '../outside.json' leaves the content folder", Assert.Throws<ContentException>(() => library.LoadBuild("two")).Message);
        Assert.Equal("builds/three.json: $.scenes[1]: two scenes of the build are named 'a'", Assert.Throws<ContentException>(() => library.LoadBuild("three")).Message);
        // No file exists for this build, so the path is the bare root $. The known builds are
        // listed by name, one, three, two, and not in the order in which they were written above.
        Assert.Equal("builds/four.json: $: there is no build 'four'; builds: one, three, two", Assert.Throws<ContentException>(() => library.LoadBuild("four")).Message);
    }

    /// <summary>
    /// Layers are declared as number to name, and ignoreCollisions refers to them by name. Ground
    /// is declared, so the first half of the pair is accepted and the error lands on [0][1], Water.
    /// </summary>
    [Fact]
    public void Broken_project_settings_are_reported()
    {
        using var content = new ContentFixture()
            .Write("project.json", """{ "layers": { "8": "Ground" }, "ignoreCollisions": [["Ground", "Water"]] }""");

        // Project is a property, and reading it is what raises the error; the lambda needs no
        // method call on the library.
        var e = Assert.Throws<ContentException>(() => content.Library().Project);

        // Only the declared layer is offered as a valid name, so no built-in layers are added to
        // those of the file.
        Assert.Equal("project.json: $.ignoreCollisions[0][1]: unknown layer 'Water'; layers: Ground", e.Message);
    }
}
