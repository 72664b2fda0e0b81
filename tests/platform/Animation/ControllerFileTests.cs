/*
 * Pins down how controller and clip files are read: the exact wording and location of errors for
 * bad JSON, how a good clip is sampled, and that the controllers in the repository load. The bad
 * inputs are tables of JSON and expected message, fed to theories that call the readers directly
 * with a made-up file name. The remaining tests work on real or inline content, partly through
 * AnimationLibrary. RepoRoot finds the assets for them and is also used by other tests in this
 * assembly.
 */
using KnifeOrbit.Platform.Animation;

namespace KnifeOrbit.Platform.Tests.Animation;

public sealed class ControllerFileTests
{
    /// <summary>
    /// Each row pairs a controller with the message it must give: file name, then a JSON path such
    /// as $.states[0].name, then the reason. Except for text that does not parse, which gives a
    /// line number, the path must point at the faulty element, indexes counted from 0. In the clip
    /// row the clip's own error is carried in brackets inside the controller's. Rewording a
    /// reader's message means changing its row here.
    /// </summary>
    public static TheoryData<string, string> BadControllers => new()
    {
        { "{ \"states\": [ { \"name\": \"A\" } ], \"layers\": 1 }", "test.json: $.layers: unknown field; valid fields are parameters, states, defaultState, transitions" },
        { "{ \"parameters\": [] }", "test.json: $.states: missing" },
        { "{ \"states\": [] }", "test.json: $.states: a controller needs at least one state" },
        { "{ \"states\": [ { \"name\": 3 } ] }", "test.json: $.states[0].name: expected a string, found the number 3" },
        { "{ \"states\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] }", "test.json: $.states[1].name: state \"A\" is declared twice" },
        { "{ \"states\": [ { \"name\": \"A\" } ], \"defaultState\": \"B\" }", "test.json: $.defaultState: unknown state \"B\"; states are A" },
        { "{ \"parameters\": [ { \"name\": \"P\", \"type\": \"int\" } ], \"states\": [ { \"name\": \"A\" } ] }", "test.json: $.parameters[0].type: unknown parameter type \"int\"; valid types are float, bool, trigger" },
        {
            "{ \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"B\", \"exitTime\": 1 } ] }",
            "test.json: $.transitions[0].to: unknown state \"B\"; states are A"
        },
        {
            "{ \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"A\", \"conditions\": [ { \"parameter\": \"Speed\", \"mode\": \"greater\", \"threshold\": 1 } ] } ] }",
            "test.json: $.transitions[0].conditions[0].parameter: unknown parameter \"Speed\"; the controller declares none"
        },
        {
            "{ \"parameters\": [ { \"name\": \"Go\", \"type\": \"trigger\" } ], \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"any\", \"to\": \"A\", \"conditions\": [ { \"parameter\": \"Go\", \"mode\": \"greater\", \"threshold\": 1 } ] } ] }",
            "test.json: $.transitions[0].conditions[0].mode: mode \"greater\" does not apply to trigger parameter \"Go\""
        },
        {
            "{ \"parameters\": [ { \"name\": \"S\", \"type\": \"float\" } ], \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"any\", \"to\": \"A\", \"conditions\": [ { \"parameter\": \"S\", \"mode\": \"above\" } ] } ] }",
            "test.json: $.transitions[0].conditions[0].mode: unknown mode \"above\"; valid modes are greater, less, equals, notEquals, true, false, trigger"
        },
        {
            "{ \"states\": [ { \"name\": \"A\" }, { \"name\": \"B\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"B\" } ] }",
            "test.json: $.transitions[0]: a transition needs conditions or an exit time, or it would be taken at once, every frame"
        },
        { "{ \"states\": [ { \"name\": \"A\", \"speed\": 0 } ] }", "test.json: $.states[0].speed: speed must be above 0" },
        { "{ \"states\": [ { \"name\": \"A\", \"clip\": \"clips/none.json\" } ] }", "test.json: $.states[0].clip: clip \"clips/none.json\" cannot be used (clips/none.json: $: no such file)" },
        { "{ \"states\": [ { \"name\": \"A\" } ], }x", "test.json: line 1: not valid JSON" },
    };

    /// <summary>
    /// Same scheme for clips, with the limb name as part of the path. The last row has no length
    /// and a sole key at time 0, so no length above 0 can be worked out from the keys.
    /// </summary>
    public static TheoryData<string, string> BadClips => new()
    {
        { "{ \"loop\": true }", "walk.json: $.limbs: missing" },
        { "{ \"limbs\": { \"Arm\": [] } }", "walk.json: $.limbs.Arm: a limb needs at least one key" },
        { "{ \"limbs\": { \"Arm\": [ { \"t\": 0, \"rotation\": [0, 0] } ] }, \"length\": 1 }", "walk.json: $.limbs.Arm[0].rotation: expected an array of 3 numbers [x, y, z], found an array" },
        { "{ \"limbs\": { \"Arm\": [ { \"t\": 0.5, \"rotation\": [0, 0, 0] }, { \"t\": 0.2, \"rotation\": [0, 0, 0] } ] } }", "walk.json: $.limbs.Arm[1].t: keys must be in increasing time order (0.2 after 0.5)" },
        { "{ \"limbs\": { \"Arm\": [ { \"t\": 0, \"angle\": 5 } ] } }", "walk.json: $.limbs.Arm[0].angle: unknown field; valid fields are t, rotation" },
        { "{ \"limbs\": { \"Arm\": [ { \"t\": 0, \"rotation\": [0, 0, 0] } ] } }", "walk.json: $.length: a clip whose keys all sit at time 0 needs a length above 0" },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void BadController_IsReportedWithFileAndPath(string json, string expected)
    {
        // This clip loader fails for every path, which supplies the inner "no such file" text that
        // the row with a clip expects.
        var e = Assert.Throws<AnimationContentException>(() => AnimatorControllerReader.Read("test.json", json,
            p => throw new AnimationContentException(p, "$", "no such file")));
        // Compares only the start, so a message may carry further detail after the expected text;
        // the clip test below demands the whole message.
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(BadClips))]
    public void BadClip_IsReportedWithFileAndPath(string json, string expected)
    {
        var e = Assert.Throws<AnimationContentException>(() => AnimationClipReader.Read("walk.json", json));
        Assert.Equal(expected, e.Message);
    }

    [Fact]
    public void Clip_InterpolatesBetweenKeys_AndWrapsWhenLooping()
    {
        var clip = AnimationClipReader.Read("clips/swing.json", """
            { "loop": true, "limbs": { "Arm": [ { "t": 0, "rotation": [0, 0, 0] }, { "t": 1, "rotation": [90, 0, 0] } ] } }
            """);
        // The name is the file name without folder and extension. The JSON gives no length, so the
        // clip takes the time of its last key, 1 s.
        Assert.Equal("swing", clip.Name);
        Assert.Equal(1f, clip.Length);
        // In a looping clip of 1 s, 1.5 s wraps to 0.5 s, half way between the keys at 0 and 90
        // degrees, hence 45. The turn is about X alone, so the Euler angle can be read back
        // directly.
        var mid = clip.Tracks[0].Sample(clip.ClipTime(1.5f));
        Assert.Equal(45f, MathUtil.ToEuler(mid).X, 2);
    }

    [Fact]
    public void ShippedControllers_AllLoad()
    {
        var library = new AnimationLibrary(Path.Combine(RepoRoot(), "content", "assets"));
        var folder = Path.Combine(library.AssetsRoot, "animation");
        // Searches the top folder only, so the clip files in animation/clips are not taken for
        // controllers.
        var files = Directory.GetFiles(folder, "*.json");
        // Without this an empty folder would let the loop run zero times and the test pass.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var c = library.LoadController("animation/" + Path.GetFileName(file));
            // The reader accepts states without a clip, but a controller in this folder must give
            // one to each of its states.
            Assert.All(c.States, s => Assert.NotNull(s.Clip));
        }

        // Both routes must return the same clip object, so the library shares loaded clips. The
        // index expects the walk clip on the second state of humanoid.json; reordering the states
        // there breaks this line.
        Assert.Same(library.LoadClip("animation/clips/walk.json"), library.LoadController("animation/humanoid.json").States[1].Clip);
    }

    [Fact]
    public void Library_RefusesPathsThatLeaveTheAssetsFolder()
    {
        var library = new AnimationLibrary(Path.Combine(RepoRoot(), "content", "assets"));
        // The path climbs one folder above the assets root, and the error must name that as the
        // reason, not a missing file.
        var e = Assert.Throws<AnimationContentException>(() => library.LoadController("../project.json"));
        Assert.Equal("../project.json: $: the path leaves the assets folder", e.Message);
    }

    /// <summary>
    /// Walks up from the test binaries to the first folder that holds both content and the solution
    /// file; a folder with just one of them is passed over. Past the drive's root Parent is null,
    /// the loop ends and the method throws.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (Directory.Exists(Path.Combine(d.FullName, "content")) && File.Exists(Path.Combine(d.FullName, "KnifeOrbit.sln")))
            {
                return d.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository root was not found above the test binaries.");
    }
}
