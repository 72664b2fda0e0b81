/*
 * Checks how the content library treats files that are damaged below the level of JSON or are not
 * ordinary files, and builds and project settings whose values make no sense. ContentFixture
 * supplies the folder, but raw bytes, symbolic links and a named pipe are put there directly,
 * because its Write method handles only text. Apart from the byte order mark, which is accepted,
 * each case must end in a ContentException.
 */
using System.Diagnostics;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Tests.Content;

/// <summary>Files that are not text, not regular, not inside the folder or not a sane project: one line each.</summary>
[Collection("Runtime")]
public sealed class BrokenFileTests
{
    /// <summary>
    /// The text before 0xFF is 26 bytes long, at offsets 0 to 25, so the bad byte sits at offset
    /// 26, counted from zero. The fixture's Write calls come first because they create the folders,
    /// which File.WriteAllBytes does not do.
    /// </summary>
    [Fact]
    public void Bytes_that_are_not_UTF8_are_refused_wherever_they_are()
    {
        using var content = new ContentFixture().Write("templates/knife.json", "{}").Write("scenes/a.json", "{}");
        File.WriteAllBytes(Path.Combine(content.Content, "scenes", "bad.json"), [.. "{ \"objects\": [ { \"name\": \""u8, 0xFF, .. "\" } ] }"u8]);
        File.WriteAllBytes(Path.Combine(content.Content, "templates", "knife.json"), [.. "{ \""u8, 0xFF, 0xFE, .. "\": 1 }"u8]);
        content.Write("scenes/uses.json", """{ "objects": [ { "template": "knife" } ] }""");
        var library = content.Library();

        var scene = Assert.Throws<ContentException>(() => library.LoadScene("scenes/bad.json"));
        var template = Assert.Throws<ContentException>(() => library.LoadScene("scenes/uses.json"));

        Assert.Equal("scenes/bad.json: $: the file is not UTF-8 text (a bad byte near offset 26)", scene.Message);
        Assert.StartsWith("templates/knife.json: $: the file is not UTF-8 text", template.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// File.WriteAllText writes no byte order mark, so the three bytes are laid down by hand before
    /// the JSON.
    /// </summary>
    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        using var content = new ContentFixture().Write("scenes/a.json", "{}");
        File.WriteAllBytes(Path.Combine(content.Content, "scenes", "bom.json"), [0xEF, 0xBB, 0xBF, .. """{ "objects": [ { "name": "A" } ] }"""u8]);

        Assert.Contains("A", content.Library().LoadScene("scenes/bom.json").ObjectNames());
    }

    public static TheoryData<string, string> Builds => new()
    {
        { """{ "scenes": [] }""", "builds/b.json: $.scenes: a build needs at least one scene" },
        { """{ "scenes": ["scenes/a.json", 3] }""", "builds/b.json: $.scenes[1]: expected a string, found a number 3" },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void A_broken_build_is_one_line(string build, string message)
    {
        using var content = new ContentFixture().Write("scenes/a.json", """{ "objects": [] }""").Write("builds/b.json", build);

        Assert.Equal(message, Assert.Throws<ContentException>(() => content.Library().LoadBuild("b")).Message);
    }

    /// <summary>
    /// Gravity has two limits. The value -3e38 breaks the bound for all numbers and is blamed at
    /// its own element, while -20000 passes that bound and then fails the limit of 10000 for
    /// gravity, which blames the whole vector.
    /// </summary>
    public static TheoryData<string, string> Projects => new()
    {
        { """{ "gravity": [0, -3e38, 0] }""", "project.json: $.gravity[1]: the number -3e38 is out of range: numbers in content lie between -1000000 and 1000000" },
        { """{ "gravity": [0, -20000, 0] }""", "project.json: $.gravity: gravity of more than 10000 units per second squared throws bodies through each other in one step" },
        { """{ "fixedDelta": 1e-9 }""", "project.json: $.fixedDelta: the physics step must be from 0.001 to 1 second" },
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void Project_settings_beyond_sane_ranges_are_refused(string project, string message)
    {
        using var content = new ContentFixture().Write("project.json", project);

        Assert.Equal(message, Assert.Throws<ContentException>(() => content.Library().Project).Message);
    }

    /// <summary>
    /// Needs a Unix system, with /dev/zero and the mkfifo command.
    /// </summary>
    [Fact]
    public void Links_that_loop_lead_out_or_name_no_regular_file_are_refused()
    {
        using var content = new ContentFixture().Write("scenes/a.json", """{ "objects": [] }""");
        var scenes = Path.Combine(content.Content, "scenes");
        // The target does not exist yet, which a symbolic link allows; the next line closes the
        // loop.
        File.CreateSymbolicLink(Path.Combine(scenes, "loop.json"), Path.Combine(scenes, "loop2.json"));
        File.CreateSymbolicLink(Path.Combine(scenes, "loop2.json"), Path.Combine(scenes, "loop.json"));
        content.WriteOutside("outside.json", """{ "objects": [] }""");
        File.CreateSymbolicLink(Path.Combine(scenes, "out.json"), Path.Combine(content.Root, "outside.json"));
        // Reading /dev/zero never reaches an end, so the refusal has to come from where the link
        // leads, before any attempt to read the whole file.
        File.CreateSymbolicLink(Path.Combine(scenes, "zero.json"), "/dev/zero");
        // Opening a pipe that has no writer blocks, so a library that opened it in the ordinary
        // way would hang this test instead of failing it. Waiting for the command ensures the pipe
        // exists before the load.
        Process.Start("mkfifo", Path.Combine(scenes, "pipe.json")).WaitForExit();
        var library = content.Library();

        Assert.StartsWith("scenes/loop.json: $: path 'scenes/loop.json' has links that cannot be followed", Message("scenes/loop.json"), StringComparison.Ordinal);
        Assert.Equal("scenes/out.json: $: path 'scenes/out.json' leaves the content folder", Message("scenes/out.json"));
        Assert.Equal("scenes/zero.json: $: path 'scenes/zero.json' leaves the content folder", Message("scenes/zero.json"));
        Assert.Equal("scenes/pipe.json: $: the file is not a regular file", Message("scenes/pipe.json"));

        string Message(string scene) => Assert.Throws<ContentException>(() => library.LoadScene(scene)).Message;
    }
}
