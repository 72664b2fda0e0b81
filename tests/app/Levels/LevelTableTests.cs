using KnifeOrbit.App.Commands;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Tests.Levels;

/// <summary>
/// Every level of the game build is won by the autopilot within a minute of game time and lost by a naive
/// player, both without a warning or an error on the log.
/// </summary>
[Collection("Runtime")]
public sealed class LevelTableTests
{
    private const double TimeLimit = 60;

    private static readonly string root = ContentFolder.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the tests");

    /// <summary>Each level with the naive play that loses it: a key held from the start until a time (for good
    /// when that is the time limit), or no key at all, standing where the enemies come.</summary>
    public static TheoryData<string, string, double> Levels() => new()
    {
        { "level01", "W", TimeLimit }, // straight onto the red floor
        { "level02", "W", TimeLimit }, // past the knives onto the red floor
        { "level03", "W", TimeLimit }, // into the strikers without a knife
        { "level04", "W", TimeLimit }, // onto the red floor before the shooters
        { "level05", "W", TimeLimit }, // into the guard and the boss
        { "level06", "W", 2.0 }, // onto the sawblade's way, then waiting there
        { "level07", "W", TimeLimit },
        { "level08", "W", TimeLimit },
        { "level09", "W", 4.0 },
        { "level10", "W", TimeLimit },
        { "level11", "W", TimeLimit },
        { "level12", "W", TimeLimit },
        { "level13", "W", TimeLimit },
        { "level14", "W", TimeLimit },
        { "level15", "W", TimeLimit },
    };

    [Fact]
    public void The_table_names_every_level_of_the_build() =>
        Assert.Equal(Build().SceneNames.Skip(1), Levels().Select(row => (string)row[0]));

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_wins_and_a_naive_player_loses(string scene, string key, double releaseAt)
    {
        var options = new AppOptions { ContentDirectory = root };
        var index = Build().SceneNames.ToList().IndexOf(scene);

        var won = LevelPlaythrough.Play(options, root, index, TimeLimit);
        var lost = LevelPlaythrough.Play(options, root, index, TimeLimit,
            _ => key.Length == 0 ? new NoInput() : new HeldKey(Enum.Parse<Key>(key), releaseAt));

        Assert.True(won.Result == "won", $"{scene}: the autopilot {won.Result} after {won.Seconds:0.0} s");
        Assert.True(lost.Result == "lost", $"{scene}: the naive player {lost.Result} after {lost.Seconds:0.0} s");
        Assert.Empty(won.Problems);
        Assert.Empty(lost.Problems);
    }

    private static ContentBuild Build() => new ContentLibrary(new ContentFolder(root), GameSetup.CreateRegistry()).LoadBuild("game");

    private sealed class HeldKey(Key key, double releaseAt) : IInputDevice
    {
        public void Sample(RawInput raw, double gameTime) => raw.SetKey(key, gameTime < releaseAt);
    }

    private sealed class NoInput : IInputDevice
    {
        public void Sample(RawInput raw, double gameTime)
        {
        }
    }
}
