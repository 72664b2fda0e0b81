/*
 * Checks the sound lines of the run command with a scene whose Chime starts music and repeats a
 * tone. Chiming writes the sounds, the scene and the build; the tests run it in both log formats
 * or add a faulty sound file. In jsonl each play becomes a line, while text format stays silent.
 */
using KnifeOrbit.App.Tests.Content;

namespace KnifeOrbit.App.Tests.CommandLine;

[Collection("Runtime")]
public sealed class SoundLineTests
{
    private const string Tone = """{ "layers": [ { "waveform": "sine", "pitch": 440, "decay": 0.1 } ] }""";
    private const string Loop = """
        { "instruments": { "organ": { "layers": [ { "decay": 0.1 } ] } }, "tracks": [ { "instrument": "organ", "notes": "A4 - C5 -" } ] }
        """;

    private static ContentFixture Chiming() => new ContentFixture()
        .Write("assets/sounds/tone.json", Tone)
        .Write("assets/sounds/music-a.json", Loop)
        .Write("scenes/chimes.json", """
            { "objects": [ { "name": "Bell", "components": [ { "type": "Chime", "sound": "tone", "every": 10, "music": "music-a" } ] } ] }
            """)
        .Write("builds/game.json", """{ "scenes": ["scenes/chimes.json"] }""");

    [Fact]
    public void Jsonl_writes_a_line_in_the_frame_of_every_sound_played_and_text_writes_none()
    {
        using var content = Chiming();

        // 0.5 s is 30 frames, so an interval of 10 gives tones in frames 10, 20 and 30, after the
        // music in frame 1.
        var jsonl = AppRun.Of(content, "run", "--seconds", "0.5", "--log-format", "jsonl");
        var text = AppRun.Of(content, "run", "--seconds", "0.5");

        Assert.Equal((0, string.Empty), (jsonl.Status, jsonl.Error));
        // The filter drops the scene line, which jsonl also writes.
        Assert.Equal(
            [
                """{"t":0.0167,"frame":1,"sound":"music-a"}""",
                """{"t":0.1667,"frame":10,"sound":"tone"}""",
                """{"t":0.3333,"frame":20,"sound":"tone"}""",
                """{"t":0.5,"frame":30,"sound":"tone"}""",
            ],
            jsonl.Lines.Where(l => l.Contains("\"sound\"", StringComparison.Ordinal)));
        Assert.Equal((0, string.Empty, string.Empty), (text.Status, text.Output, text.Error));
    }

    [Fact]
    public void A_sound_file_that_is_wrong_stops_the_run_with_one_line_naming_it()
    {
        // No scene uses zap, yet its bad value stops the run, so sound files are checked whether
        // or not they are played.
        using var content = Chiming().Write("assets/sounds/zap.json", """{ "layers": [ { "waveform": "sine", "attack": "fast" } ] }""");

        var run = AppRun.Of(content, "run", "--seconds", "0.1");

        Assert.Equal(2, run.Status);
        Assert.Equal("assets/sounds/zap.json: $.layers[0].attack: expected a number, found a string \"fast\"", run.Error.Trim());
    }
}
