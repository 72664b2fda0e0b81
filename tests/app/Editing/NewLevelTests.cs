/*
 * Runs the new-level command on a private copy of the content and checks the files it writes, and
 * the ones it must leave alone. Successful levels are then passed to the check command, and one is
 * also played by the autopilot, so they are judged by the program itself. Refused names and builds
 * must end with status 2 and a message on the error stream. The round-trip test reads the shipped
 * scenes directly, as it writes nothing.
 */
using System.Numerics;
using KnifeOrbit.App.Tests.CommandLine;
using KnifeOrbit.Platform.Editing;

namespace KnifeOrbit.App.Tests.Editing;

/// <summary><c>new-level</c> over a copy of the shipped content, and the editor's document over the shipped scenes.</summary>
[Collection("Runtime")]
public sealed class NewLevelTests : IDisposable
{
    private readonly ContentCopy content = new("new-level");

    public NewLevelTests()
    {
    }

    /// <summary>
    /// Lists the folder, so a scene added later is tested without a change here. Ordinal sorting
    /// keeps the cases in the same order whatever order the file system returns.
    /// </summary>
    public static TheoryData<string> ShippedScenes() =>
        [.. Directory.EnumerateFiles(Path.Combine(ContentCopy.Shipped, "scenes"), "*.json").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(ShippedScenes))]
    public void A_shipped_scene_saved_with_no_edit_is_the_same_bytes(string file)
    {
        var text = File.ReadAllText(Path.Combine(ContentCopy.Shipped, "scenes", file));

        // Guards against an edit of one object rewriting the rest of a scene file: parsing and
        // saving must keep spacing, order and line ends.
        Assert.Equal(text, new SceneEditor(SceneDocument.Parse(text, "scenes/" + file)).Save());
    }

    [Fact]
    public void A_new_level_checks_clean_and_the_autopilot_wins_it_at_the_end_of_the_build()
    {
        var made = AppRun.Bare("new-level", "arena", "--content", content.Root);
        Assert.True(made.Status == 0, made.Error);
        Assert.Contains("scenes/arena.json", made.Output, StringComparison.Ordinal);
        // Compares the end of the file literally, so the new scene must be the last entry and the
        // indentation must be kept.
        Assert.EndsWith("\"scenes/arena.json\"\n  ]\n}\n", File.ReadAllText(Path.Combine(content.Root, "builds", "game.json")), StringComparison.Ordinal);

        var check = AppRun.Bare("check", "--content", content.Root);
        Assert.True(check.Status == 0, check.Output + check.Error);

        // The 15 seconds are a limit for the win, which is recognised by OnWinLevel in the output.
        var play = AppRun.Bare("run", "--content", content.Root, "--scene", "arena", "--autopilot", "--seconds", "15", "--prefs", content.Beside("prefs.json"));
        Assert.True(play.Status == 0, play.Error);
        Assert.Contains("OnWinLevel", play.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_knife_placed_in_a_new_level_is_saved_on_the_grid_and_still_checks_clean()
    {
        // The command must succeed first, because the scene file it creates is read next.
        Assert.Equal(0, AppRun.Bare("new-level", "yard", "--content", content.Root).Status);
        var file = Path.Combine(content.Root, "scenes", "yard.json");
        var editor = new SceneEditor(SceneDocument.Parse(File.ReadAllText(file), "scenes/yard.json"));

        // Each coordinate goes to the nearest half: 1.2 becomes 1 and 5.3 becomes 5.5.
        editor.Place("knife", new Vector3(1.2f, 0, 5.3f));
        // Save returns the text and leaves the file to the caller, unlike the session's Save.
        File.WriteAllText(file, editor.Save());

        Assert.Contains("""{"template": "knife", "name": "Knife1", "position": [1, 0, 5.5]}""", File.ReadAllText(file), StringComparison.Ordinal);
        var check = AppRun.Bare("check", "--content", content.Root);
        Assert.True(check.Status == 0, check.Output + check.Error);
    }

    /// <summary>
    /// The cases are a capital letter, a path that leaves the scenes folder and a name already
    /// taken.
    /// </summary>
    [Theory]
    [InlineData("Arena", "is not a scene name")]
    [InlineData("../outside", "is not a scene name")]
    [InlineData("level01", "exists already")]
    public void A_name_that_cannot_be_a_new_scene_is_one_line_and_changes_nothing(string name, string expected)
    {
        var before = File.ReadAllText(Path.Combine(content.Root, "builds", "game.json"));

        var run = AppRun.Bare("new-level", name, "--content", content.Root);

        Assert.Equal(2, run.Status);
        // Single fails on more than one line that is not empty, so a stack trace would not pass as
        // a message.
        Assert.Contains(expected, Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(Path.Combine(content.Root, "builds", "game.json")));
    }

    [Fact]
    public void An_unknown_build_is_one_line()
    {
        var run = AppRun.Bare("new-level", "arena", "--build", "nope", "--content", content.Root);

        Assert.Equal(2, run.Status);
        Assert.Contains("no build 'builds/nope.json'", run.Error, StringComparison.Ordinal);
        // The build has to be checked before the scene is written, or a refused command would
        // leave a scene behind that no build lists.
        Assert.False(File.Exists(Path.Combine(content.Root, "scenes", "arena.json")));
    }

    public void Dispose() => content.Dispose();
}
