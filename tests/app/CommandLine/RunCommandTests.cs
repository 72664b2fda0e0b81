/*
 * Plays a two-scene build with the run command and checks its status, errors and the lines it
 * writes for scenes, logs and watches. TwoScenes supplies the content, and a test may write over
 * one of its files before AppRun.Of starts the run. Expected times and frames follow from the
 * frame rate, 60 per second unless --fps says otherwise, so 0.5 s is frame 30. Bad arguments or
 * content end with status 2, a failure in the program's code with 1.
 */
using System.Text.Json;
using KnifeOrbit.App.Tests.Content;

namespace KnifeOrbit.App.Tests.CommandLine;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other, so game runs in
/// these classes do not overlap.
/// </summary>
[Collection("Runtime")]
public sealed class RunCommandTests
{
    /// <summary>
    /// The first scene logs at 0.5 s and loads the second at 1 s, where the counter goes up by 10.
    /// Both scenes name their object Clock, so one watch path reads a value before and after the
    /// change. The order in the build file gives the scenes their indexes 0 and 1.
    /// </summary>
    private static ContentFixture TwoScenes() => new ContentFixture()
        .Write("scenes/first.json", """
            { "objects": [ { "name": "Clock", "components": [ { "type": "Ticker", "logAt": 0.5, "text": "half a second",
                "loadAt": 1.0, "loadScene": "second" } ] } ] }
            """)
        .Write("scenes/second.json", """{ "objects": [ { "name": "Clock", "components": [ { "type": "Ticker", "step": 10 } ] } ] }""")
        .Write("builds/game.json", """{ "scenes": ["scenes/first.json", "scenes/second.json"] }""");

    [Fact]
    public void Jsonl_writes_log_lines_scene_lines_and_watches_with_time_and_frame()
    {
        using var content = TwoScenes();

        var run = AppRun.Of(content, "run", "--seconds", "1.1", "--log-format", "jsonl", "--watch", "Clock.Ticker.Count");

        Assert.Equal((0, string.Empty), (run.Status, run.Error));
        var lines = run.Lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The start scene is reported as frame 0, before any frame has run, so watches begin at
        // index 1 of the lines.
        Assert.Equal("""{"t":0,"frame":0,"scene":"first","buildIndex":0}""", run.Lines[0]);
        // Times are rounded to four decimals: 1/60 s becomes 0.0167.
        Assert.Equal("""{"t":0.0167,"frame":1,"watch":"Clock.Ticker.Count","value":1}""", run.Lines[1]);
        Assert.Equal("""{"t":0.0333,"frame":2,"watch":"Clock.Ticker.Count","value":2}""", run.Lines[2]);
        Assert.Contains("""{"t":0.5,"frame":30,"level":"info","text":"half a second"}""", run.Lines);
        Assert.Contains("""{"t":1,"frame":60,"scene":"second","buildIndex":1}""", run.Lines);
        // The new scene's counter starts again and counts in tens.
        Assert.Contains("""{"t":1.0167,"frame":61,"watch":"Clock.Ticker.Count","value":10}""", run.Lines);
        // 1.1 s at 60 frames per second is 66 frames, with one watch line for each, even across
        // the scene change.
        Assert.Equal(66, lines.Count(l => l.TryGetProperty("watch", out _)));
        // Frames 61 to 66 are six frames in the second scene, and 6 × 10 gives 60.
        Assert.Equal("""{"t":1.1,"frame":66,"watch":"Clock.Ticker.Count","value":60}""", run.Lines[^1]);
    }

    [Fact]
    public void A_watch_of_an_object_that_a_later_scene_brings_reads_null_until_it_is_there()
    {
        using var content = TwoScenes();
        content.Write("scenes/second.json", """{ "objects": [ { "name": "Later", "components": [ { "type": "Ticker", "step": 10 } ] } ] }""");

        var run = AppRun.Of(content, "run", "--seconds", "1.05", "--watch", "Later.Ticker.Count", "--watch", "Clock.Transform.Position");

        Assert.Equal(0, run.Status);
        // Text format writes no scene line, so the watches come first; they stay JSON and follow
        // the order of the options within a frame.
        Assert.Equal(
            ["""{"t":0.0167,"frame":1,"watch":"Later.Ticker.Count","value":null}""", """{"t":0.0167,"frame":1,"watch":"Clock.Transform.Position","value":[0,0,0]}"""],
            run.Lines[..2]);
        Assert.Contains("""{"t":1.0167,"frame":61,"watch":"Later.Ticker.Count","value":10}""", run.Lines);
    }

    /// <summary>
    /// Each part of the path has its own check. 'Clock/Hand' fails on the missing child alone, and
    /// PressProbe is a known type that Clock does not carry, which reads differently from the
    /// unknown type 'Tikcer'.
    /// </summary>
    [Theory]
    [InlineData("Clokc.Ticker.Count", "no object is named 'Clokc' in the scenes of builds/game.json, the templates or the running scene; did you mean 'Clock'?")]
    [InlineData("Clock/Hand.Ticker.Count", "no object is named 'Hand' in the scenes of builds/game.json, the templates or the running scene")]
    [InlineData("Clock.Tikcer.Count", "there is no component type 'Tikcer'; did you mean 'Ticker'?")]
    [InlineData("Clock.PressProbe.ScreenCenter", "Clock has no PressProbe")]
    [InlineData("Clock.Ticker.Cuont", "Ticker has no field or property 'Cuont'; it has: ")]
    public void A_watch_that_can_never_read_anything_exits_2_with_one_line(string watch, string message)
    {
        using var content = TwoScenes();

        var run = AppRun.Of(content, "run", "--seconds", "5", "--watch", watch);

        Assert.Equal(2, run.Status);
        Assert.StartsWith($"knife-orbit: --watch {watch}: {message}", run.Error);
        Assert.Single(run.Error.TrimEnd().Split('\n'));
        // The refusal comes before a single watch line is written, although five seconds were
        // asked for.
        Assert.DoesNotContain("\"watch\"", run.Output);
    }

    [Fact]
    public void Text_logs_go_to_the_output_and_fps_sets_the_frame_time()
    {
        using var content = TwoScenes();

        var run = AppRun.Of(content, "run", "--seconds", "0.5", "--fps", "10", "--watch", "Clock.Ticker.Count");

        Assert.Equal(0, run.Status);
        // At 10 frames per second 0.5 s is frame 5, and a frame's log line comes before its watch
        // line.
        Assert.Equal("[   0.500] half a second", run.Lines[^2]);
        Assert.Equal("""{"t":0.5,"frame":5,"watch":"Clock.Ticker.Count","value":5}""", run.Lines[^1]);
    }

    [Theory]
    [InlineData("second", "second")]
    [InlineData("1", "second")]
    public void Scene_starts_the_run_in_a_scene_by_name_or_build_index(string scene, string expected)
    {
        using var content = TwoScenes();

        // 0.02 s is just over one frame of 1/60 s, which keeps the run short without being refused
        // as too short.
        var run = AppRun.Of(content, "run", "--seconds", "0.02", "--scene", scene, "--log-format", "jsonl");

        Assert.Equal($$"""{"t":0,"frame":0,"scene":"{{expected}}","buildIndex":1}""", run.Lines[0]);
    }

    [Fact]
    public void A_build_may_be_given_as_a_path()
    {
        using var content = TwoScenes();
        content.Write("elsewhere/only-second.json", """{ "scenes": ["scenes/second.json"] }""");

        // The path starts at the folder that holds content, not inside it. The scene has index 0
        // here because this build lists nothing else.
        var run = AppRun.Of(content, "run", "--seconds", "0.02", "--build", "content/elsewhere/only-second.json", "--log-format", "jsonl");

        Assert.Equal((0, """{"t":0,"frame":0,"scene":"second","buildIndex":0}"""), (run.Status, run.Lines[0]));
    }

    /// <summary>
    /// "5" is read as a build index and fails on the range, since two scenes allow only 0 and 1;
    /// "third" is looked up as a name.
    /// </summary>
    [Theory]
    [InlineData("--scene", "third", "knife-orbit: --scene: there is no scene 'third' in builds/game.json; scenes: first, second")]
    [InlineData("--scene", "5", "knife-orbit: --scene 5: builds/game.json has 2 scenes (first, second)")]
    [InlineData("--build", "nope", "builds/nope.json: $: there is no build 'nope'; builds: game")]
    public void Naming_what_is_not_there_exits_2_with_one_line(string option, string value, string message)
    {
        using var content = TwoScenes();

        var run = AppRun.Of(content, "run", "--seconds", "1", option, value);

        Assert.Equal((2, message), (run.Status, run.Error.TrimEnd()));
    }

    [Fact]
    public void Content_that_does_not_load_exits_2_with_its_line_at_start_or_mid_run()
    {
        using var content = TwoScenes();
        // The misspelt setting sits in the second scene only, so one run meets it at once and the
        // other after playing the first scene for a second.
        content.Write("scenes/second.json", """{ "objects": [ { "components": [ { "type": "Ticker", "stpe": 2 } ] } ] }""");

        var atStart = AppRun.Of(content, "run", "--seconds", "2", "--scene", "second");
        var midRun = AppRun.Of(content, "run", "--seconds", "2", "--log-format", "jsonl");

        const string Line = "scenes/second.json: $.objects[0].components[0].stpe: unknown setting of Ticker; valid settings: logAt, text, warning, loadAt, loadScene, step";
        Assert.Equal((2, Line), (atStart.Status, atStart.Error.TrimEnd()));
        Assert.Equal((2, Line), (midRun.Status, midRun.Error.TrimEnd()));
        // The load is asked for in frame 60, so the failure has to end the run before frame 61
        // writes anything.
        Assert.DoesNotContain(midRun.Lines, l => l.Contains("\"frame\":61", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failure_in_the_program_itself_exits_1()
    {
        using var content = TwoScenes();
        // Faulty throws in its constructor, so the scene file itself is valid and the status is 1,
        // not 2.
        content.Write("scenes/first.json", """{ "objects": [ { "components": [ { "type": "Faulty" } ] } ] }""");

        var run = AppRun.Of(content, "run", "--seconds", "1");

        Assert.Equal(1, run.Status);
        Assert.StartsWith("knife-orbit: internal failure: ", run.Error);
    }
}
