/*
 * Plays a one-cube scene that has a sound file, on a virtual display, and checks what the game
 * says about audio. It first photographs the screen until the red cube shows, because the output
 * is judged only once drawing has begun. The expected output depends on whether the machine has a
 * sound device folder.
 */
namespace KnifeOrbit.App.Tests.Window;

[Collection("Runtime")]
public sealed class AudioWindowTests
{
    private const string RedCubeScene = """
        {
          "objects": [
            { "name": "Main Camera", "position": [0, 2, -6], "components": [ { "type": "Camera" } ] },
            { "name": "Cube", "position": [0, 2, 0], "components": [ { "type": "MeshRenderer", "color": [0.9, 0.15, 0.15, 1], "size": [3, 3, 3] } ] }
          ]
        }
        """;

    [WindowFact]
    public void Play_without_a_sound_card_runs_silent_after_one_warning_line()
    {
        using var content = new TestContent().WithScene("red-cube", RedCubeScene);
        // TestContent makes the assets folder but not this one, and writing a file does not create
        // its parent.
        Directory.CreateDirectory(Path.Combine(content.Root, "assets", "sounds"));
        content.Write("assets/sounds/tone.json", """{ "layers": [ { "pitch": 440, "decay": 0.1 } ] }""");
        using var display = VirtualDisplay.Start();
        using var app = AppProcess.Start(display.Name, "play", "--content", content.Root);

        var path = Path.Combine(Path.GetTempPath(), $"knife-orbit-audio-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        var drawn = false;
        while (!drawn && waited.Elapsed < TimeSpan.FromSeconds(40))
        {
            Thread.Sleep(500);
            // The message is built even when the check passes, and ExitCode throws while the
            // process runs, hence the inner test of HasExited.
            Assert.False(app.HasExited, $"the app exited with {(app.HasExited ? app.ExitCode : 0)}: {app.Error}");
            // The same path is overwritten by each shot, so one deletion after the loop is enough.
            drawn = display.Capture(path).Find(Screenshot.Red).Count > 1000;
        }

        File.Delete(path);
        Assert.True(drawn, "the window never drew the scene");

        // The device is tried before the first frame is drawn, so whatever it says has been said by now.
        var audioLines = app.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToList();
        // With the folder present no line may mention audio; without it exactly one must, and
        // standard error stays empty either way.
        if (Directory.Exists("/dev/snd"))
        {
            Assert.Empty(audioLines);
        }
        else
        {
            var line = Assert.Single(audioLines);
            Assert.EndsWith("warning: audio: no audio device could be opened; the game runs without sound", line.Trim(), StringComparison.Ordinal);
        }

        Assert.Equal(string.Empty, app.Error.Trim());
    }
}
