/*
 * Plays input scripts through run --input against a scene with one PressProbe at 320,200, and
 * checks the lines it logs or the refusal printed instead. WithProbe builds the fixture and puts
 * the script outside the content folder as input.jsonl. Log lines carry time and frame, so the
 * tests can pin the frame in which an event is seen; a script that cannot be read must end the run
 * with status 2 and one line.
 */
using KnifeOrbit.App.Tests.Content;

namespace KnifeOrbit.App.Tests.CommandLine;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with one another.
/// </summary>
[Collection("Runtime")]
public sealed class ScriptedInputTests
{
    private static ContentFixture WithProbe(string script) => new ContentFixture()
        .Write("scenes/ui.json", """
            { "objects": [ { "name": "WinPanel", "children": [ { "name": "NextButton", "components": [ { "type": "PressProbe", "center": [320, 200] } ] } ] } ] }
            """)
        .Write("builds/game.json", """{ "scenes": ["scenes/ui.json"] }""")
        .WriteOutside("input.jsonl", script);

    [Fact]
    public void Pointer_key_and_click_events_play_at_their_game_time_and_every_press_is_seen()
    {
        // At 60 frames per second t 0.1 is frame 6. The down and the move share it, so the press
        // is seen at the moved position 650,410, while the up waits for frame 7; otherwise a press
        // and release in one frame could go unseen. A click likewise becomes a press at the
        // probe's ScreenCenter and a release one frame later. The blank line is skipped, and w
        // counts as W.
        using var content = WithProbe("""
            {"t":0.1,"pointer":"down","x":640,"y":400}
            {"t":0.1,"pointer":"move","x":650,"y":410}
            {"t":0.1,"pointer":"up"}

            {"t":0.5,"key":"W","state":"down"}
            {"t":0.5,"key":"w","state":"up"}
            {"t":1,"click":"WinPanel/NextButton"}
            """);

        var run = AppRun.Of(content, "run", "--seconds", "1.2", "--input", "input.jsonl", "--log-format", "jsonl");

        Assert.Equal((0, string.Empty), (run.Status, run.Error));
        Assert.Equal(
        [
            """{"t":0.1,"frame":6,"level":"info","text":"pressed at 650,410"}""",
            """{"t":0.1167,"frame":7,"level":"info","text":"released at 650,410"}""",
            """{"t":0.5,"frame":30,"level":"info","text":"W down"}""",
            """{"t":0.5167,"frame":31,"level":"info","text":"W up"}""",
            """{"t":1,"frame":60,"level":"info","text":"pressed at 320,200"}""",
            """{"t":1.0167,"frame":61,"level":"info","text":"released at 320,200"}""",
        ],
        run.Lines[1..]);
    }

    [Fact]
    public void A_click_on_an_object_that_is_not_there_is_logged_with_the_script_line()
    {
        using var content = WithProbe("""{"t":0.1,"click":"WinPanel/Missing"}""");

        var run = AppRun.Of(content, "run", "--seconds", "0.2", "--input", "input.jsonl", "--log-format", "jsonl", "--watch", "WinPanel/NextButton.PressProbe.ScreenCenter");

        // A missing click target is an error in the log, not a failed run, so the status stays 0.
        Assert.Equal(0, run.Status);
        Assert.Equal("""{"t":0.0167,"frame":1,"watch":"WinPanel/NextButton.PressProbe.ScreenCenter","value":[320,200]}""", run.Lines[1]);
        Assert.Contains("""{"t":0.1,"frame":6,"level":"error","text":"input.jsonl:1: there is no object 'WinPanel/Missing' to click"}""", run.Lines);
    }

    [Theory]
    [InlineData("{\"t\":1,\"pointer\":\"down\",\"x\":1,\"y\":2}\n{\"t\":1,\"pointer\":\"hover\"}", "input.jsonl:2: \"pointer\" is \"down\", \"move\" or \"up\", not \"hover\"")]
    [InlineData("{\"t\":1,\"pointer\":\"down\"}", "input.jsonl:1: \"pointer\":\"down\" needs \"x\" and \"y\"")]
    [InlineData("{\"pointer\":\"up\"}", "input.jsonl:1: expected \"t\": the game time in seconds, a number of 0 or more")]
    [InlineData("{\"t\":1,\"key\":\"F12\",\"state\":\"down\"}", "input.jsonl:1: unknown key \"F12\"; keys: W, A, S, D, Up, Down, Left, Right, Space, Enter, Escape, ")]
    [InlineData("{\"t\":1,\"key\":\"W\"}", "input.jsonl:1: a key event needs \"state\": \"down\" or \"up\"")]
    [InlineData("{\"t\":1,\"key\":\"W\",\"state\":\"down\",\"click\":\"A\"}", "input.jsonl:1: a line holds one event, but it has both \"key\" and \"click\"")]
    [InlineData("{\"t\":1,\"touch\":1}", "input.jsonl:1: unknown field \"touch\"; valid fields: t, pointer, x, y, key, state, click")]
    [InlineData("{\"t\":1,\"pointer\":\"down\",\"x\":1e39,\"y\":2}", "input.jsonl:1: \"x\" and \"y\" are screen pixels from 0 to 16384, not 1e39, 2")]
    [InlineData("{\"t\":1,\"pointer\":\"move\",\"x\":5,\"y\":-1}", "input.jsonl:1: \"x\" and \"y\" are screen pixels from 0 to 16384, not 5, -1")]
    [InlineData("\n\n{\"t\":1,", "input.jsonl:3: broken JSON: Expected start of a property name or value, but instead reached end of data")]
    public void A_bad_script_line_exits_2_with_file_and_line(string script, string message)
    {
        using var content = WithProbe(script);

        var run = AppRun.Of(content, "run", "--seconds", "1", "--input", "input.jsonl");

        Assert.Equal(2, run.Status);
        // Just the start is compared, as some rows leave out the end of a longer message.
        Assert.StartsWith($"knife-orbit: {message}", run.Error);
        Assert.Single(run.Error.TrimEnd().Split('\n'));
    }

    /// <summary>
    /// /dev/zero has no end, so it has to be refused by what it is, before any attempt to read it
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "'/dev/zero' is not a regular file")]
    [InlineData("content", "'content' is not a regular file")]
    [InlineData("none.jsonl", "'none.jsonl' does not exist")]
    public void An_input_that_is_not_a_small_regular_file_exits_2_at_once(string path, string message)
    {
        using var content = WithProbe("");

        var run = AppRun.Of(content, "run", "--seconds", "1", "--input", path);

        Assert.Equal(2, run.Status);
        Assert.StartsWith($"knife-orbit: --input: {message}", run.Error);
        Assert.Single(run.Error.TrimEnd().Split('\n'));
    }
}
