/*
 * Pins down how content files become live objects: field and setting values, '@' references,
 * templates and their overrides, shared assets, and the refusals that keep a bad file out. The
 * tests write their JSON through `ContentFixture`, then load it the short way with `LoadScene`,
 * which makes a library, a build and a runtime, or hold a library of their own where they load
 * twice or expect a failure. Results are compared with Same where the question is which object was
 * reached, since an equal copy would be wrong there.
 */
using System.Numerics;
using System.Reflection;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Tests.Content;

[Collection("Runtime")]
public sealed class SceneLoadingTests
{
    [Fact]
    public void Object_fields_and_settings_of_every_kind_are_filled()
    {
        // The scene gives layers both ways, 'Ground' by name and 9 by number; the fixture's
        // project file maps Ground to 8. The runner is inactive, so the lookup by path below also
        // shows that inactive objects are found.
        using var content = new ContentFixture().Write("scenes/a.json", """
            { "objects": [ {
                "name": "Runner", "tag": "Player", "layer": "Ground", "active": false,
                "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                "components": [ { "type": "Mover", "speed": 4, "count": 3, "offset": [0, 1, 0], "turn": [0, 180, 0],
                    "mode": "Run", "color": "#FF000080", "label": "fast", "steps": [1, 2, 3], "enabled": false },
                  { "type": "Ball", "radius": 2, "bouncy": true } ],
                "children": [ { "name": "Hand", "layer": 9, "components": [ { "type": "Mover", "color": [0, 1, 0] } ] } ]
              } ] }
            """);

        var runtime = content.LoadScene("scenes/a.json");

        var runner = runtime.FindByPath("Runner")!;
        Assert.Equal(("Player", 8, false), (runner.Tag, runner.Layer, runner.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), runner.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), runner.Transform.LocalScale);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0, 90, 0), runner.Transform.LocalRotation) < 0.01f);
        var mover = runner.GetComponent<Mover>()!;
        Assert.Equal((4f, 3, new Vector3(0, 1, 0), Mode.Run, "fast", false), (mover.Speed, mover.count, mover.offset, mover.mode, mover.label, mover.Enabled));
        // The last two hex digits are alpha: 80 is 128 of 255, about 0.5. The hand's colour
        // further down is a list of three numbers and equals an Rgba made without an alpha.
        Assert.Equal(new Rgba(1, 0, 0, 128 / 255f), mover.color);
        Assert.Equal([1, 2, 3], mover.steps);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0, 180, 0), mover.turn) < 0.01f);
        Assert.Equal((2f, true), (runner.GetComponent<Ball>()!.Radius, runner.GetComponent<Ball>()!.bouncy));
        var hand = runtime.FindByPath("Runner/Hand")!;
        Assert.Equal(9, hand.Layer);
        Assert.Equal(new Rgba(0, 1, 0), hand.GetComponent<Mover>()!.color);
        // The file gives the hand's Mover no speed, so this is the value the component starts
        // with: a setting left out is left alone.
        Assert.Equal(1.5f, hand.GetComponent<Mover>()!.Speed);
    }

    /// <summary>
    /// Case is ignored, as 'walk' and 'SPRINT' show, and two names may lead to one value: 'Amble'
    /// gives the same as 'Walk'.
    /// </summary>
    [Theory]
    [InlineData("Crawl", Gait.Crawl)]
    [InlineData("walk", Gait.Walk)]
    [InlineData("Amble", Gait.Walk)]
    [InlineData("SPRINT", Gait.Sprint)]
    public void An_enum_setting_takes_the_value_of_its_name_in_any_case(string name, Gait expected)
    {
        using var content = new ContentFixture().Write("scenes/a.json", $$"""
            { "objects": [ { "name": "S", "components": [ { "type": "Strider", "gait": "{{name}}" } ] } ] }
            """);

        Assert.Equal(expected, content.LoadScene("scenes/a.json").FindByPath("S")!.GetComponent<Strider>()!.gait);
    }

    [Fact]
    public void References_resolve_to_objects_transforms_and_components_after_the_whole_tree_is_built()
    {
        // 'Links' comes before 'Player', so a loader that resolved references while building in
        // file order would not find 'Player' yet.
        using var content = new ContentFixture().Write("scenes/a.json", """
            { "objects": [
                { "name": "Links", "components": [ { "type": "Linker", "target": "@Player/Hand", "mover": "@Player",
                    "child": "@self/Inner", "many": ["@self", "@Player", null] } ],
                  "children": [ { "name": "Inner" } ] },
                { "name": "Player", "components": [ { "type": "Mover" } ], "children": [ { "name": "Hand" } ] }
              ] }
            """);

        var runtime = content.LoadScene("scenes/a.json");

        var links = runtime.FindByPath("Links")!;
        var linker = links.GetComponent<Linker>()!;
        // The field's type decides what a reference yields: the object itself for `target`, its
        // Mover for `mover`, its Transform for `child`. A null in a list keeps its place as null.
        Assert.Same(runtime.FindByPath("Player/Hand"), linker.target);
        Assert.Same(runtime.FindByPath("Player")!.GetComponent<Mover>(), linker.mover);
        Assert.Same(runtime.FindByPath("Links/Inner")!.Transform, linker.child);
        Assert.Equal([links, runtime.FindByPath("Player")!, null!], linker.many);
    }

    [Fact]
    public void A_template_instance_takes_overrides_of_fields_and_of_its_components_settings_by_type()
    {
        using var content = new ContentFixture()
            .Write("templates/knife.json", """
                { "name": "Knife", "tag": "Knife", "components": [ { "type": "Mover", "speed": 3, "count": 1 },
                  { "type": "Linker", "target": "@self/Blade" } ], "children": [ { "name": "Blade" } ] }
                """)
            .Write("templates/big-knife.json", """{ "template": "knife", "scale": [3, 3, 3], "components": [ { "type": "Mover", "count": 9 } ] }""")
            .Write("scenes/a.json", """
                { "objects": [
                    { "template": "knife" },
                    { "template": "knife", "name": "Other", "position": [5, 0, 0],
                      "components": [ { "type": "Mover", "speed": 7 }, { "type": "Ball" } ],
                      "children": [ { "name": "Extra" } ] },
                    { "template": "big-knife" }
                  ] }
                """);

        var runtime = content.LoadScene("scenes/a.json");

        var plain = runtime.FindByPath("Knife")!;
        Assert.Equal(("Knife", 3f, 1), (plain.Tag, plain.GetComponent<Mover>()!.Speed, plain.GetComponent<Mover>()!.count));
        Assert.Same(runtime.FindByPath("Knife/Blade"), plain.GetComponent<Linker>()!.target);

        var other = runtime.FindByPath("Other")!;
        Assert.Equal(new Vector3(5, 0, 0), other.Transform.LocalPosition);
        // The override's Mover is matched by type with the template's and changes it in place;
        // Ball has no match and is added at the end. A second Mover here would mean overrides were
        // appended instead of merged.
        Assert.Equal(["Mover", "Linker", "Ball"], other.Components.Select(c => c.GetType().Name));
        Assert.Equal((7f, 1), (other.GetComponent<Mover>()!.Speed, other.GetComponent<Mover>()!.count));
        Assert.Same(runtime.FindByPath("Other/Blade"), other.GetComponent<Linker>()!.target);
        Assert.NotNull(runtime.FindByPath("Other/Extra"));

        // A template may build on another; the variant is named after its own file.
        var big = runtime.FindByPath("big-knife")!;
        // Values come through two layers: the scale and the count of 9 from big-knife, the speed
        // of 3 from the knife beneath it.
        Assert.Equal((new Vector3(3, 3, 3), 3f, 9), (big.Transform.LocalScale, big.GetComponent<Mover>()!.Speed, big.GetComponent<Mover>()!.count));
    }

    [Fact]
    public void A_template_setting_instantiates_with_the_template_name_and_its_own_references()
    {
        using var content = new ContentFixture()
            .Write("templates/knife.json", """
                { "name": "Knife", "components": [ { "type": "Linker", "target": "@self/Blade", "mover": "@Player" } ],
                  "children": [ { "name": "Blade" } ] }
                """)
            .Write("scenes/a.json", """
                { "objects": [ { "name": "Player", "components": [ { "type": "Mover" }, { "type": "Linker", "template": "knife" } ] } ] }
                """);
        var runtime = content.LoadScene("scenes/a.json");
        var player = runtime.FindByPath("Player")!;
        var template = player.GetComponent<Linker>()!.template!;

        var a = runtime.Instantiate(template);
        var b = runtime.Instantiate(template);

        Assert.Equal(("Knife", "Knife"), (a.Name, b.Name));
        Assert.Same(a.Transform.Find("Blade")!.Object, a.GetComponent<Linker>()!.target);
        Assert.Same(b.Transform.Find("Blade")!.Object, b.GetComponent<Linker>()!.target);
        Assert.Same(player.GetComponent<Mover>(), a.GetComponent<Linker>()!.mover);
    }

    [Fact]
    public void A_template_may_name_itself_in_a_setting()
    {
        // Loading 'echo' meets 'echo' again in its own setting, so the load has to come back to
        // the one already under way or it would never end.
        using var content = new ContentFixture()
            .Write("templates/echo.json", """{ "components": [ { "type": "Linker", "template": "echo" } ] }""")
            .Write("scenes/a.json", """{ "objects": [ { "template": "echo" } ] }""");
        var runtime = content.LoadScene("scenes/a.json", out var library);

        var copy = runtime.Instantiate(runtime.FindByPath("echo")!.GetComponent<Linker>()!.template!);

        Assert.Same(library.LoadTemplate("echo"), copy.GetComponent<Linker>()!.template);
    }

    [Fact]
    public void An_asset_path_is_one_shared_object_and_inline_records_are_each_their_own()
    {
        // 'one' and 'two' name each other through `next`, so the load has to cope with a cycle.
        // './pools/two.json' is a second spelling of the same file and must not yield a second
        // object.
        using var content = new ContentFixture()
            .Write("templates/knife.json", """{ "name": "Knife" }""")
            .Write("assets/pools/one.json", """{ "label": "one", "template": "knife", "next": "pools/two.json" }""")
            .Write("assets/pools/two.json", """{ "label": "two", "next": "pools/one.json" }""")
            .Write("scenes/a.json", """
                { "objects": [
                    { "name": "A", "components": [ { "type": "Linker", "definition": "pools/one.json",
                        "definitions": [ "pools/one.json", "./pools/two.json", { "label": "inline" } ],
                        "entries": [ { "weight": 2, "definition": "pools/two.json" } ], "entry": { "weight": 5 } } ] },
                    { "name": "B", "components": [ { "type": "Linker", "definitions": [ "pools/one.json" ], "entry": { "weight": 5 } } ] }
                  ] }
                """);
        var runtime = content.LoadScene("scenes/a.json", out var library);
        var a = runtime.FindByPath("A")!.GetComponent<Linker>()!;
        var b = runtime.FindByPath("B")!.GetComponent<Linker>()!;

        var one = a.definition!;
        Assert.Equal(("one", "Knife"), (one.label, one.template!.Name));
        Assert.Same(one, a.definitions[0]);
        Assert.Same(one, b.definitions[0]);
        Assert.Same(a.definitions[1], a.entries[0].definition);
        Assert.Same(one, one.next!.next);
        Assert.Equal("inline", a.definitions[2].label);
        // Both entries are written alike, with weight 5, but inline, so each component owns its
        // record and a change to one leaves the other alone.
        Assert.NotSame(a.entry, b.entry);
        Assert.Same(one, library.LoadAsset<Definition>("pools/one.json"));

        // The same scene built again shares the assets but not the inline records.
        var again = library.BuildScene("scenes/a.json", runtime);
        // The roots come back in file order, so index 0 is the object 'A'. Taking it from the
        // returned list avoids a search by path, which could meet the first build's 'A' in the
        // same runtime.
        var a2 = again[0].GetComponent<Linker>()!;
        Assert.Same(one, a2.definition);
        Assert.NotSame(a.definitions, a2.definitions);
        Assert.NotSame(a.definitions[2], a2.definitions[2]);
    }

    [Fact]
    public void An_asset_cannot_refer_to_scene_objects()
    {
        using var content = new ContentFixture()
            .Write("assets/bad.json", """{ "weight": 1, "definition": null }""")
            .Write("scenes/a.json", """{ "objects": [ { "components": [ { "type": "Linker", "entry": "bad.json" } ] } ] }""");
        content.LoadScene("scenes/a.json");

        using var withReference = new ContentFixture()
            .Write("assets/bad.json", """{ "target": "@Player" }""");
        Assert.Throws<ContentException>(() => withReference.Library().LoadAsset<Linker>("bad.json"));
    }

    [Fact]
    public void A_failed_scene_leaves_nothing_cached_so_a_fixed_file_loads()
    {
        using var content = new ContentFixture()
            .Write("assets/d.json", """{ "label": "d" }""")
            .Write("templates/t.json", """{ "components": [ { "type": "Mover" } ] }""")
            .Write("scenes/a.json", """{ "objects": [ { "template": "t", "components": [ { "type": "Linker", "definition": "d.json", "count": 1 } ] } ] }""");
        // The same library serves both attempts; a new one would start empty and prove nothing
        // about what the failed load left behind.
        var library = content.Library();
        // The template and the asset can be read; the `count` on the Linker, gone in the second
        // version, is what makes the scene fail.
        Assert.Throws<ContentException>(() => library.LoadScene("scenes/a.json"));

        content.Write("templates/t.json", """{ "components": [ { "type": "Mover", "count": 4 } ] }""")
            .Write("scenes/a.json", """{ "objects": [ { "template": "t", "components": [ { "type": "Linker", "definition": "d.json" } ] } ] }""");
        var roots = library.BuildScene("scenes/a.json", new Runtime(new CodeSceneSource()));

        Assert.Equal(4, roots[0].GetComponent<Mover>()!.count);
    }

    [Fact]
    public void A_scene_that_fails_to_load_mid_run_leaves_the_old_scene_running()
    {
        using var content = new ContentFixture()
            .Write("scenes/good.json", """{ "objects": [ { "name": "Still here" } ] }""")
            .Write("scenes/bad.json", """{ "objects": [ { "components": [ { "type": "Linker", "target": "@Nobody" } ] } ] }""")
            .Write("builds/two.json", """{ "scenes": ["scenes/good.json", "scenes/bad.json"] }""");
        var library = content.Library();
        var runtime = new Runtime(new ContentSceneSource(library, library.LoadBuild("two")));
        runtime.LoadSceneNow(0);

        // Load only asks for the scene, by file name without folder or extension; the next frame
        // carries it out, and a failure there is kept in SceneLoadFailure rather than thrown.
        runtime.Scenes.Load("bad");
        runtime.Frame(1 / 60f);

        Assert.Equal("good", runtime.Scenes.ActiveName);
        Assert.NotNull(runtime.FindByPath("Still here"));
        Assert.Equal("scenes/bad.json: $.objects[0].components[0].target: missing reference '@Nobody': there is no such object", runtime.SceneLoadFailure!.Message);
    }

    /// <summary>
    /// 'System.IO.File' is a .NET class and no component, and Mover is refused under its full name
    /// although plain 'Mover' is registered, so only the registered spelling counts.
    /// </summary>
    [Theory]
    [InlineData("NotAComponent")]
    [InlineData("Shape")]
    [InlineData("System.IO.File")]
    [InlineData("KnifeOrbit.App.Tests.Content.Mover")]
    [InlineData("ContentLibrary")]
    [InlineData("Component")]
    public void A_file_can_name_only_registered_component_classes(string typeName)
    {
        using var content = new ContentFixture().Write("scenes/a.json", $$"""{ "objects": [ { "components": [ { "type": "{{typeName}}" } ] } ] }""");

        var e = Assert.Throws<ContentException>(() => content.Library().LoadScene("scenes/a.json"));

        Assert.StartsWith($"scenes/a.json: $.objects[0].components[0].type: unknown component type '{typeName}'", e.Message);
    }

    [Fact]
    public void Components_of_an_assembly_not_registered_cannot_be_named()
    {
        using var content = new ContentFixture().Write("scenes/a.json", """{ "objects": [ { "components": [ { "type": "Mover" } ] } ] }""");
        // A registry made without the test assembly, unlike the one in `ContentFixture.Library`.
        // The lookup below succeeds with the assembly given, which shows that the registration and
        // not the name makes the difference.
        var library = new ContentLibrary(new ContentFolder(content.Content), new ComponentRegistry());

        Assert.Throws<ContentException>(() => library.LoadScene("scenes/a.json"));
        Assert.True(new ComponentRegistry(Assembly.GetExecutingAssembly()).TryGet("Mover", out var type));
        Assert.Equal(typeof(Mover), type);
    }

    [Fact]
    public void A_symbolic_link_out_of_the_content_folder_is_refused()
    {
        // The outside folder lies beside the content folder in the same temporary root. Two links
        // lead out to it, one as a folder and one as a file, and a third stays inside. On Windows
        // creating links needs developer mode or a special right; without it the test throws
        // before its assertions.
        using var content = new ContentFixture();
        var outside = Path.Combine(content.Root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.json"), """{ "label": "secret" }""");
        Directory.CreateDirectory(Path.Combine(content.Content, "assets"));
        Directory.CreateSymbolicLink(Path.Combine(content.Content, "assets", "linked"), outside);
        File.CreateSymbolicLink(Path.Combine(content.Content, "assets", "file.json"), Path.Combine(outside, "secret.json"));
        content.Write("assets/inside.json", """{ "label": "inside" }""");
        File.CreateSymbolicLink(Path.Combine(content.Content, "assets", "alias.json"), Path.Combine(content.Content, "assets", "inside.json"));
        var library = content.Library();

        var viaFolder = Assert.Throws<ContentException>(() => library.LoadAsset<Definition>("linked/secret.json"));
        var viaFile = Assert.Throws<ContentException>(() => library.LoadAsset<Definition>("file.json"));

        Assert.Equal("path 'linked/secret.json' leaves the content folder", viaFolder.Problem);
        Assert.Equal("path 'file.json' leaves the content folder", viaFile.Problem);
        // A link is judged by where it ends: this one leads to a file in the content folder and
        // loads.
        Assert.Equal("inside", library.LoadAsset<Definition>("alias.json").label);
    }

    [Fact]
    public void Project_settings_give_layers_collisions_step_and_gravity()
    {
        // Replaces the project file the fixture's constructor wrote, and has to do so before the
        // library reads it. A pair in ignoreCollisions may mix a number and a name: [8, "Knife"]
        // is Ground and Knife.
        using var content = new ContentFixture().Write("project.json", """
            { "layers": { "0": "Default", "8": "Ground", "11": "Knife" }, "ignoreCollisions": [["Knife", "Knife"], [8, "Knife"]],
              "fixedDelta": 0.01, "gravity": [0, -20, 0], "fallLimit": -40, "targetFrameRate": 30 }
            """);

        var project = content.Library().Project;

        Assert.Equal((8, 11), (project.Physics.LayerOf("Ground"), project.Physics.LayerOf("Knife")));
        // A layer may be paired with itself, so knives ignore each other. The second pair is asked
        // for in the opposite order, 11 then 8, since it holds both ways; 0 and 11 are in no pair
        // and collide.
        Assert.False(project.Physics.LayersCollide(11, 11));
        Assert.False(project.Physics.LayersCollide(11, 8));
        Assert.True(project.Physics.LayersCollide(0, 11));
        Assert.Equal((0.01f, new Vector3(0, -20, 0), -40f, 30),
            (project.Physics.FixedDelta, project.Physics.Gravity, project.Physics.FallLimit, project.TargetFrameRate));
    }
}
