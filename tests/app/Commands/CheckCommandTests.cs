/*
 * Runs the check and format commands, and for two cases run, as a user would, and judges them by
 * exit status, standard output, standard error and the files left behind. The first test reads the
 * shipped content in place; the others damage a private copy, mostly through Edit, before starting
 * a command on it. Since xUnit builds a new instance for each test, each gets a fresh copy and no
 * damage carries over to the next. Runs of a level also take the paths from Scratch, which keep
 * their output outside the copied content.
 */
using KnifeOrbit.App.Tests.CommandLine;

namespace KnifeOrbit.App.Tests.Commands;

/// <summary><c>check</c> and <c>format</c> over the repository's content folder and over broken copies of it.</summary>
[Collection("Runtime")]
public sealed class CheckCommandTests : IDisposable
{
    private static readonly string shipped = ContentCopy.Shipped;

    private readonly ContentCopy content = new("check");

    private string copy => content.Root;

    [Fact]
    public void The_shipped_content_checks_clean_with_a_one_line_summary()
    {
        var run = AppRun.Bare("check", "--content", shipped);

        // Passing the error text as the assertion message puts the problems found into the test
        // report; comparing the status alone would show only a number.
        Assert.True(run.Status == 0, run.Error);
        Assert.Equal("", run.Error);
        Assert.Single(run.Lines);
        Assert.Matches(@"^check: \d+ builds, \d+ scenes, \d+ templates, \d+ assets, \d+ files: no problems$", run.Lines[0]);
    }

    [Fact]
    public void Every_broken_file_is_named_on_its_own_line_and_the_status_is_2()
    {
        // Six different faults go in before a single run, so the test also proves that check
        // carries on past the first bad file instead of stopping there.
        Edit("scenes/level01.json", "\"fieldOfView\": 60", "\"fieldOfVeiw\": 60");
        Edit("scenes/level02.json", "\"@Player/KnivesRing\"", "\"@Player/NoRing\"");
        File.WriteAllText(Path.Combine(copy, "templates/unused.json"), "{\"name\": \"Unused\", \"layer\": \"Nowhere\"}\n");
        Edit("assets/animation/humanoid.json", "clips/walk.json", "clips/run.json");
        Edit("assets/pools/demo-1.json", "\"demo-red-cube\"", "\"no-such-template\"");
        // Doubling the line breaks leaves the JSON values as they were, so the only thing wrong
        // with this file is its layout.
        File.WriteAllText(Path.Combine(copy, "scenes/preloader.json"), File.ReadAllText(Path.Combine(copy, "scenes/preloader.json")).Replace("\n", "\n\n", StringComparison.Ordinal));

        var run = AppRun.Bare("check", "--content", copy);
        // Empty entries are dropped so that the newline ending the output does not become the last
        // element; lines[^1] below is then the summary.
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(2, run.Status);
        Assert.Equal("", run.Output);
        Assert.Contains(lines, l => l.StartsWith("scenes/level01.json: $.objects[", StringComparison.Ordinal) && l.Contains(".fieldOfVeiw: unknown setting of Camera", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("scenes/level02.json: $.objects[", StringComparison.Ordinal) && l.Contains("missing reference '@Player/NoRing'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("templates/unused.json: $.layer: unknown layer 'Nowhere'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("assets/animation/humanoid.json: $.states[1].clip: ", StringComparison.Ordinal) && l.Contains("clips/run.json", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("assets/pools/demo-1.json: $.template: unknown template 'no-such-template'", StringComparison.Ordinal));
        Assert.Contains("scenes/preloader.json: $: not in the layout of content files; 'format' rewrites it", lines);
        Assert.Matches(@"^check: \d+ problems in ", lines[^1]);
    }

    [Fact]
    public void Format_rewrites_a_file_out_of_layout_to_the_same_values_and_check_then_passes()
    {
        var level = Path.Combine(copy, "scenes/level01.json");
        var before = File.ReadAllText(level);
        // Serialising the parsed text again keeps the values but uses the serializer's own
        // indentation. The check that follows must return 2, which proves the file really is out
        // of layout before format is tried.
        File.WriteAllText(level, System.Text.Json.JsonSerializer.Serialize(
            System.Text.Json.JsonDocument.Parse(before).RootElement, new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        Assert.Equal(2, AppRun.Bare("check", "--content", copy).Status);

        var format = AppRun.Bare("format", "--content", copy);

        Assert.Equal(0, format.Status);
        // The total is counted from the copy, so adding content files does not break the test; the
        // 1 shows that files already in layout are not rewritten.
        Assert.Equal(["formatted scenes/level01.json", "1 of " + Directory.GetFiles(copy, "*.json", SearchOption.AllDirectories).Length + " files rewritten."], format.Lines);
        // Comparing the whole text is stricter than comparing values: format has to restore the
        // shipped spelling of numbers, the order of fields and the spacing.
        Assert.Equal(before, File.ReadAllText(level));
        Assert.Equal(0, AppRun.Bare("check", "--content", copy).Status);
    }

    [Fact]
    public void Format_leaves_a_file_that_is_not_json_as_it_is_and_says_so()
    {
        // The array and the object are never closed, so there are no complete values that format
        // could write back.
        File.WriteAllText(Path.Combine(copy, "scenes/notes.json"), "{ \"objects\": [ ");

        var run = AppRun.Bare("format", "--content", copy);

        Assert.Equal(2, run.Status);
        Assert.StartsWith("scenes/notes.json: $: not JSON that can be rewritten", run.Error, StringComparison.Ordinal);
        Assert.Equal("{ \"objects\": [ ", File.ReadAllText(Path.Combine(copy, "scenes/notes.json")));
    }

    [Fact]
    public void A_fall_limit_above_the_ground_is_the_same_refusal_from_check_and_run()
    {
        Edit("project.json", "\"fallLimit\": -50", "\"fallLimit\": 50");

        var check = AppRun.Bare("check", "--content", copy);
        var run = AppRun.Bare(["run", "--content", copy, "--scene", "level01", "--seconds", "0.1", .. Scratch()]);

        Assert.Equal((2, 2), (check.Status, run.Status));
        Assert.StartsWith("scenes/level01.json: $: the top of the ground 'Ground1' ", run.Error, StringComparison.Ordinal);
        // Contains compares whole elements here, so the complete error of run, less its final
        // newline, must be one line of what check printed.
        Assert.Contains(run.Error.TrimEnd(), check.Error.Split('\n'));
    }

    [Fact]
    public void A_hub_placed_after_its_users_is_found_as_they_wake_and_the_level_sends_its_analytics()
    {
        var level = Path.Combine(copy, "scenes/level01.json");
        // The text includes the indentation, the trailing comma and the newline, so cutting it out
        // and pasting it before another object leaves valid JSON.
        var hub = "    {\"name\": \"Observer\", \"components\": [{\"type\": \"Observer\"}]},\n";
        var text = File.ReadAllText(level);
        // Replace does nothing when its text is absent; this stops the test early if the shipped
        // spelling of the object has changed.
        Assert.Contains(hub, text, StringComparison.Ordinal);
        File.WriteAllText(level, text.Replace(hub, "", StringComparison.Ordinal).Replace("    {\"name\": \"Main Camera\"", hub + "    {\"name\": \"Main Camera\"", StringComparison.Ordinal));
        var moved = File.ReadAllText(level);
        // Had the camera line not been found, the hub would be gone and its IndexOf would be -1,
        // which fails here too.
        Assert.True(moved.IndexOf(hub, StringComparison.Ordinal) > moved.IndexOf("\"LevelManager\"", StringComparison.Ordinal));

        var check = AppRun.Bare("check", "--content", copy);
        // Twelve seconds must be enough for the autopilot to win, because the ScenePassed event is
        // expected below.
        var run = AppRun.Bare(["run", "--content", copy, "--scene", "level01", "--autopilot", "--seconds", "12", .. Scratch()]);

        Assert.True(check.Status == 0, check.Error);
        Assert.Equal(0, run.Status);
        Assert.DoesNotContain("синглтона", run.Output, StringComparison.Ordinal);
        var analytics = File.ReadAllText(Path.Combine(Path.GetDirectoryName(copy)!, "analytics.jsonl"));
        Assert.Contains("\"event\":\"level01SceneStarted\"", analytics, StringComparison.Ordinal);
        Assert.Contains("\"event\":\"level01ScenePassed\"", analytics, StringComparison.Ordinal);
    }

    public void Dispose() => content.Dispose();

    /// <summary>The store, analytics and reports of a run, beside the copy.</summary>
    private string[] Scratch()
    {
        // The parent folder of the copy, so these files are not counted or checked as content.
        // This relies on the root having no trailing separator, with which GetDirectoryName would
        // return the root itself.
        var beside = Path.GetDirectoryName(copy)!;
        return ["--prefs", Path.Combine(beside, "prefs.json"), "--analytics", Path.Combine(beside, "analytics.jsonl"), "--reports", Path.Combine(beside, "reports.jsonl")];
    }

    /// <summary>
    /// Replaces each occurrence of the text, not just the first, and fails when there is none, so a
    /// test cannot pass on content it never managed to damage.
    /// </summary>
    private void Edit(string relative, string from, string to)
    {
        var path = Path.Combine(copy, relative);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }
}
