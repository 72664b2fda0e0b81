using System.Text.Json.Nodes;
using KnifeOrbit.App.Tests.Window;

namespace KnifeOrbit.App.Tests.Replays;

/// <summary>
/// A game played with upgrades bought replays exactly in another process whose own store has none: the header
/// carries the levels in force. Without them the same input plays another game.
/// </summary>
public sealed class UpgradeReplayTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("knife-orbit-upgrade-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ARecordingWithUpgrades_ReplaysInAnotherProcess_AndDivergesWithoutThem()
    {
        var prefs = Path.Combine(folder, "prefs.json");
        File.WriteAllText(prefs, """{"Coins": 300, "UpgradeStartKnife": 2, "UpgradeHeart": 1, "UpgradeMagnet": 3, "UpgradeSpeed": 4, "UpgradeRing": 1}""");
        var path = Path.Combine(folder, "level03.jsonl");
        using var recorded = RunApp("run", "--scene", "level03", "--autopilot", "--seconds", "12", "--record", path, "--prefs", prefs);
        Assert.True(recorded.ExitCode == 0, recorded.Error);

        var lines = File.ReadAllLines(path);
        var header = JsonNode.Parse(lines[0])!.AsObject();
        Assert.Equal(
            """{"UpgradeHeart":1,"UpgradeMagnet":3,"UpgradeRing":1,"UpgradeSpeed":4,"UpgradeStartKnife":2}""",
            header["upgrades"]!.ToJsonString());

        using var replay = RunApp("run", "--replay", path, "--prefs", Path.Combine(folder, "empty.json"));
        Assert.True(replay.ExitCode == 0, replay.Error);
        Assert.Matches(@"^replay: 720 frames \(12 s of game time\), 13 checkpoints equal", replay.Output.Trim());

        // The same input with no upgrade in force, in the header or in its store.
        header["upgrades"] = new JsonObject();
        header["store"] = new JsonObject { ["Coins"] = 300 };
        lines[0] = header.ToJsonString();
        var stripped = Path.Combine(folder, "stripped.jsonl");
        File.WriteAllLines(stripped, lines);
        using var without = RunApp("run", "--replay", stripped, "--prefs", Path.Combine(folder, "empty.json"));
        Assert.True(without.ExitCode == 3, $"status {without.ExitCode}: {without.Output}{without.Error}");
    }

    private static AppProcess RunApp(params string[] arguments)
    {
        var app = AppProcess.Start(null, arguments);
        Assert.True(app.WaitForExit(TimeSpan.FromMinutes(2)), "the app did not finish");
        return app;
    }
}
