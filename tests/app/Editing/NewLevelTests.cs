using System.Numerics;
using KnifeOrbit.App.Tests.CommandLine;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Editing;

namespace KnifeOrbit.App.Tests.Editing;

/// <summary><c>new-level</c> over a copy of the shipped content, and the editor's document over the shipped scenes.</summary>
[Collection("Runtime")]
public sealed class NewLevelTests : IDisposable
{
    private static readonly string shipped = ContentFolder.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the tests");

    private readonly string copy = Path.Combine(Path.GetTempPath(), "knife-orbit-tests", "new-level", Guid.NewGuid().ToString("N"), "content");

    public NewLevelTests()
    {
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public static TheoryData<string> ShippedScenes() =>
        [.. Directory.EnumerateFiles(Path.Combine(shipped, "scenes"), "*.json").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(ShippedScenes))]
    public void A_shipped_scene_saved_with_no_edit_is_the_same_bytes(string file)
    {
        var text = File.ReadAllText(Path.Combine(shipped, "scenes", file));

        Assert.Equal(text, new SceneEditor(SceneDocument.Parse(text, "scenes/" + file)).Save());
    }

    [Fact]
    public void A_new_level_checks_clean_and_the_autopilot_wins_it_at_the_end_of_the_build()
    {
        var made = AppRun.Bare("new-level", "arena", "--content", copy);
        Assert.True(made.Status == 0, made.Error);
        Assert.Contains("scenes/arena.json", made.Output, StringComparison.Ordinal);
        Assert.EndsWith("\"scenes/arena.json\"\n  ]\n}\n", File.ReadAllText(Path.Combine(copy, "builds", "game.json")), StringComparison.Ordinal);

        var check = AppRun.Bare("check", "--content", copy);
        Assert.True(check.Status == 0, check.Output + check.Error);

        var play = AppRun.Bare("run", "--content", copy, "--scene", "arena", "--autopilot", "--seconds", "15", "--prefs", Path.Combine(copy, "..", "prefs.json"));
        Assert.True(play.Status == 0, play.Error);
        Assert.Contains("OnWinLevel", play.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_knife_placed_in_a_new_level_is_saved_on_the_grid_and_still_checks_clean()
    {
        Assert.Equal(0, AppRun.Bare("new-level", "yard", "--content", copy).Status);
        var file = Path.Combine(copy, "scenes", "yard.json");
        var editor = new SceneEditor(SceneDocument.Parse(File.ReadAllText(file), "scenes/yard.json"));

        editor.Place("knife", new Vector3(1.2f, 0, 5.3f));
        File.WriteAllText(file, editor.Save());

        Assert.Contains("""{"template": "knife", "name": "Knife1", "position": [1, 0, 5.5]}""", File.ReadAllText(file), StringComparison.Ordinal);
        var check = AppRun.Bare("check", "--content", copy);
        Assert.True(check.Status == 0, check.Output + check.Error);
    }

    [Theory]
    [InlineData("Arena", "is not a scene name")]
    [InlineData("../outside", "is not a scene name")]
    [InlineData("level01", "exists already")]
    public void A_name_that_cannot_be_a_new_scene_is_one_line_and_changes_nothing(string name, string expected)
    {
        var before = File.ReadAllText(Path.Combine(copy, "builds", "game.json"));

        var run = AppRun.Bare("new-level", name, "--content", copy);

        Assert.Equal(2, run.Status);
        Assert.Contains(expected, Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(Path.Combine(copy, "builds", "game.json")));
    }

    [Fact]
    public void An_unknown_build_is_one_line()
    {
        var run = AppRun.Bare("new-level", "arena", "--build", "nope", "--content", copy);

        Assert.Equal(2, run.Status);
        Assert.Contains("no build 'builds/nope.json'", run.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(copy, "scenes", "arena.json")));
    }

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(copy)!, recursive: true);
}
