using KnifeOrbit.App.Commands;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.App.Tests.Economy;

/// <summary>
/// The economy's rules on the game build: the player who buys the cheapest next upgrade owns at least eight
/// levels after the first pass and every upgrade at its top within three, and with every upgrade at its top a
/// naive player still loses the last level. (That the autopilot wins every level without an upgrade is the
/// level table's own test.)
/// </summary>
[Collection("Runtime")]
public sealed class EconomyRulesTests
{
    private static readonly string root = ContentFolder.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the tests");

    [Fact]
    public void The_cheapest_upgrade_path_owns_eight_levels_after_one_pass_and_every_top_within_three()
    {
        var build = new ContentLibrary(new ContentFolder(root), GameSetup.CreateRegistry()).LoadBuild("game");
        var path = EconomyPath.Walk(new AppOptions { ContentDirectory = root }, root, build.SceneNames, CheckCommand.TimeLimit, CheckCommand.Passes);

        Assert.True(path.OwnedAfterFirstPass >= CheckCommand.UpgradesAfterFirstPass, $"{path.OwnedAfterFirstPass} levels after the first pass");
        Assert.NotNull(path.AllTopAfter);
        Assert.All(path.Steps, s => Assert.Empty(s.Problems));
    }

    [Fact]
    public void With_every_upgrade_at_its_top_a_naive_player_still_loses_the_last_level()
    {
        var build = new ContentLibrary(new ContentFolder(root), GameSetup.CreateRegistry()).LoadBuild("game");
        var last = build.SceneNames.Count - 1;

        var outcome = LevelPlaythrough.Play(new AppOptions { ContentDirectory = root }, root, last, CheckCommand.TimeLimit,
            _ => new HeldKeyInput(Key.W, CheckCommand.TimeLimit), EconomyPath.AllTop());

        Assert.Equal("lost", outcome.Result);
    }
}
