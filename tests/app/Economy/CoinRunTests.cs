/*
 * Runs the game on a preferences file in a temporary folder and checks coins and bought upgrades
 * by what the run reports. Run starts the program and parses its output as JSON lines, and Watched
 * reduces those to frame and value pairs for one watched member. Tests that need coins or upgrades
 * write the preferences file before the run starts. The last test composes the runtime itself,
 * because it must buy something between two frames. The folder belongs to one test instance and is
 * deleted in Dispose.
 */
using System.Text.Json;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.App.Tests.Economy;

/// <summary>Coins and upgrades in headless runs of the game build through the program's entry.</summary>
[Collection("Runtime")]
public sealed class CoinRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("knife-orbit-coin-run-").FullName;

    private string Prefs => Path.Combine(folder, "prefs.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Asserts status 0 and an empty error stream before parsing, so callers only ever receive the
    /// lines of a successful run.
    /// </summary>
    private List<JsonElement> Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var status = Program.Run([.. args, "--prefs", Prefs, "--log-format", "jsonl"], output, error, Repository.Root);
        Assert.Equal((0, string.Empty), (status, error.ToString()));
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// Keeps numeric values only. A watched text is dropped here, which is why the panel line below
    /// has a query of its own.
    /// </summary>
    private static List<(long Frame, int Value)> Watched(List<JsonElement> lines, string watch) =>
        lines.Where(l => l.TryGetProperty("watch", out var w) && w.GetString() == watch && l.GetProperty("value").ValueKind == JsonValueKind.Number)
            .Select(l => (l.GetProperty("frame").GetInt64(), l.GetProperty("value").GetInt32())).ToList();

    [Fact]
    public void Every_coin_taken_sounds_in_its_frame_and_the_total_rises_by_the_coins_dropped_and_the_bonus()
    {
        const string Wallet = "Player/Coins.CoinWallet.";
        var lines = Run("run", "--scene", "level03", "--autopilot", "--seconds", "26",
            "--watch", Wallet + "Total", "--watch", Wallet + "Taken", "--watch", Wallet + "Dropped", "--watch", Wallet + "Bonus",
            "--watch", "WinPanel/Coins.Text.Value");

        // Counts sounds per frame, so two coins taken in one frame must give two sounds.
        var coinSounds = lines.Where(l => l.TryGetProperty("sound", out var s) && s.GetString() == "coin")
            .GroupBy(l => l.GetProperty("frame").GetInt64()).ToDictionary(g => g.Key, g => g.Count());
        var taken = Watched(lines, Wallet + "Taken");
        // Pairs each report with the next and dates the rise by the later one: 0, 1, 3 gives rises
        // of 1 and 2. The comparison below needs reports on change only, as a repeated value would
        // add a rise of 0 that no sound matches.
        var rises = taken.Zip(taken.Skip(1), (a, b) => (b.Frame, Coins: b.Value - a.Value)).ToList();
        Assert.NotEmpty(rises);
        Assert.Equal(rises.ToDictionary(r => r.Frame, r => r.Coins), coinSounds);

        var dropped = Watched(lines, Wallet + "Dropped")[^1].Value;
        var bonus = Watched(lines, Wallet + "Bonus")[^1].Value;
        Assert.Equal(12, dropped);
        Assert.Equal(dropped, taken[^1].Value);
        Assert.Equal(20, bonus);
        Assert.Equal(dropped + bonus, Watched(lines, Wallet + "Total")[^1].Value);
        // Opens the preferences file with a new store, so this checks what reached the disk: 12 +
        // 20 = 32.
        Assert.Equal(dropped + bonus, new JsonFilePersistentStore(Prefs, new DebugLog(new GameTime())).GetInt("Coins"));

        // The result panel says what the level brought, once the last coin is in.
        var panelLine = lines.Where(l => l.TryGetProperty("watch", out var w) && w.GetString() == "WinPanel/Coins.Text.Value").Select(l => l.GetProperty("value").GetString()).ToList();
        // The panel must be blank at first, so the text at the end was written during the run.
        Assert.Equal("", panelLine[0]);
        Assert.Equal("+32 coins: 12 taken, 20 for the stars", panelLine[^1]);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    public void A_bought_heart_is_there_from_the_level_start(int hearts, int health)
    {
        // Doubled braces are literal ones in an interpolated string, so two hearts write
        // {"UpgradeHeart": 2}.
        File.WriteAllText(Prefs, $"{{\"UpgradeHeart\": {hearts}}}\n");
        var lines = Run("run", "--scene", "level03", "--seconds", "0.5", "--watch", "Player/Character.Health.CurrentHealth");

        // Takes the first report, not the last, so the health is the one the level starts with:
        // three plus the bought hearts.
        Assert.Equal(health, Watched(lines, "Player/Character.Health.CurrentHealth")[0].Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void Bought_starting_knives_are_in_the_ring_at_once_on_a_level_that_lays_more_knives_than_it_holds(int knives)
    {
        // level03 lays twelve knives for a ring of ten.
        File.WriteAllText(Prefs, $"{{\"UpgradeStartKnife\": {knives}}}\n");
        var lines = Run("run", "--scene", "level03", "--seconds", "0.5", "--watch", "Player/KnivesRing.KnivesRing.KnivesCount");

        // Takes the last report, so the count must still equal the bought knives after half a
        // second and not include any of those lying in the level.
        Assert.Equal(knives, Watched(lines, "Player/KnivesRing.KnivesRing.KnivesCount")[^1].Value);
    }

    [Fact]
    public void A_purchase_while_the_game_stands_still_shows_on_the_hud_counter_at_once_without_a_pop()
    {
        File.WriteAllText(Prefs, "{\"Coins\": 50}\n");
        var options = App.CommandLine.Parse(["run", "--scene", "level01", "--seconds", "1", "--prefs", Prefs]);
        var runtime = GameSetup.Compose(options, TextWriter.Null, Repository.Root).Runtime;
        runtime.LoadSceneNow(1);
        // One frame lets the counter come up and show the stored 50 before the purchase.
        runtime.Frame(1 / 60f);
        var counter = runtime.FindFirst<Game.Economy.CoinCounter>()!;
        var count = counter.Transform.Find("Count")!.Object.GetComponent<Platform.UI.Text>()!;
        Assert.Equal("50", count.Value);

        Assert.Equal(Game.Economy.PurchaseResult.Bought, new Game.Economy.ShopPage(runtime).Choose(Game.Economy.UpgradeKind.Magnet));
        // Draws the interface without advancing the game, so the counter has to follow the
        // purchase while game time stands still: 50 - 15 = 35.
        runtime.UIFrame();

        Assert.Equal("35", count.Value);
        Assert.Equal(0f, counter.Pop);
    }
}
