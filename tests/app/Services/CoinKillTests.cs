using System.Text.Json;
using KnifeOrbit.App.Tests.Window;

namespace KnifeOrbit.App.Tests.Services;

/// <summary>Runs from the first level killed at any moment, each with the store the last one left: the coin total is always
/// readable and only ever the total before a write or after it, so it never falls.</summary>
public sealed class CoinKillTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("knife-orbit-coins-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void KillingRunsWhileTheyWriteCoins_LeavesAReadableTotalThatNeverFalls()
    {
        var prefs = Path.Combine(folder, "prefs.json");
        File.WriteAllText(prefs, "{\"Coins\": 7}\n");
        var seed = new KnifeOrbit.Platform.Core.RandomSource(23);
        var previous = 7;
        var rises = 0;
        var kills = 0;
        for (var i = 0; i < 16; i++)
        {
            using (var app = AppProcess.Start(null, "run", "--scene", "level01", "--autopilot", "--seconds", "900", "--seed", $"{i}", "--prefs", prefs))
            {
                Thread.Sleep(1000 + seed.Range(0, 1500));
                kills += app.HasExited ? 0 : 1;
            }

            using var document = JsonDocument.Parse(File.ReadAllBytes(prefs));
            Assert.True(document.RootElement.TryGetProperty("Coins", out var coins), $"no coin total after kill {i}");
            var total = coins.GetInt32();
            Assert.True(total >= previous, $"the total fell from {previous} to {total} at kill {i}");
            rises += total > previous ? 1 : 0;
            previous = total;
        }

        Assert.True(kills >= 12, $"only {kills} runs were killed while running");
        Assert.True(rises >= 4, $"the total rose in only {rises} runs");
    }
}
