/*
 * Prepares the play command without opening a window and looks at the state it leaves. Each test
 * parses arguments, composes a session from them and hands both to PlayCommand.Prepare, in that
 * order, then reads the session's runtime while the returned Recording is still undisposed. One
 * test covers the start at the title, the other a start directly in a named scene.
 */
using KnifeOrbit.App.Commands;
using KnifeOrbit.Platform.Audio;

namespace KnifeOrbit.App.Tests.Commands;

/// <summary>What play makes ready before its window shows a picture.</summary>
[Collection("Runtime")]
public sealed class PlayStartTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so no stored progress or settings from
    /// another run can alter the start.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"knife-orbit-play-start-{Guid.NewGuid():N}");

    public PlayStartTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_prepared_game_stands_at_its_title_over_the_first_level_with_its_sounds_started()
    {
        string[] args = ["play", .. Files()];
        var options = App.CommandLine.Parse(args);
        var context = new CommandContext(TextWriter.Null, TextWriter.Null, Repository.Root);
        var session = GameSetup.Compose(options, TextWriter.Null, Repository.Root);
        var game = PlayCommand.Prepare(options, context, null, session, null);
        using (game.Recording)
        {
            var runtime = session.Runtime;
            Assert.True(game.Front?.Menu.IsOpen, "the title is not open");
            Assert.Equal("level01", runtime.Scenes.ActiveName);
            // At least one frame must have run to bring up the title, and ten is the most allowed.
            Assert.InRange(runtime.Time.FrameCount, 1L, 10L);
            var audio = runtime.Services.Find<AudioService>()!;
            Assert.True(audio.IsOutputOpen, "sounds played before the window would be lost");
            // Only clips of the Effects group have to be rendered by now; clips of other groups
            // are not checked.
            Assert.All(audio.Bank.Clips.Where(c => c.Group == AudioGroup.Effects), c => Assert.True(c.IsRendered, c.Name));
        }
    }

    [Fact]
    public void A_game_that_goes_straight_into_a_level_is_prepared_without_frames()
    {
        string[] args = ["play", "--scene", "level02", .. Files()];
        var options = App.CommandLine.Parse(args);
        var session = GameSetup.Compose(options, TextWriter.Null, Repository.Root);
        var game = PlayCommand.Prepare(options, new CommandContext(TextWriter.Null, TextWriter.Null, Repository.Root), null, session, null);
        using (game.Recording)
        {
            // Naming a scene skips the title, so there is no front and the frame counter still
            // stands at 0.
            Assert.Null(game.Front);
            Assert.Equal("level02", session.Runtime.Scenes.ActiveName);
            Assert.Equal(0L, session.Runtime.Time.FrameCount);
        }
    }

    private string[] Files() =>
    [
        "--prefs", Path.Combine(folder, "prefs.json"), "--settings", Path.Combine(folder, "settings.json"),
        "--analytics", Path.Combine(folder, "analytics.jsonl"), "--reports", Path.Combine(folder, "reports.jsonl"),
    ];
}
