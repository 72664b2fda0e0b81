/*
 * Starts the game thirty times on one shared store, cuts each run short after a varying delay and
 * parses the file left behind. Each run begins with what the last one left, so a broken store
 * would also reach the next start.
 */
using System.Text.Json;
using KnifeOrbit.App.Tests.Window;

namespace KnifeOrbit.App.Tests.Services;

/// <summary>A run killed at any moment leaves the store as it was before a write or after it, never broken.</summary>
public sealed class StoreKillTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("knife-orbit-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void KillingARunWhileItWritesTheStore_LeavesTheOldOrTheNewStore()
    {
        var prefs = Path.Combine(folder, "prefs.json");
        // A fixed seed gives the same series of delays each time the test runs.
        var seed = new KnifeOrbit.Platform.Core.RandomSource(23);
        var kills = 0;
        var seenWritten = 0;
        for (var i = 0; i < 30; i++)
        {
            using (var app = AppProcess.Start(null, "run", "--autopilot", "--seconds", "600", "--seed", $"{i}", "--prefs", prefs))
            {
                Thread.Sleep(250 + seed.Range(0, 900));
                // Counted before the block closes, so a run that ended by itself is no kill.
                kills += app.HasExited ? 0 : 1;
            }

            // An early kill may precede the first write.
            if (File.Exists(prefs))
            {
                seenWritten++;
                using var document = JsonDocument.Parse(File.ReadAllBytes(prefs));
                Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
                Assert.All(document.RootElement.EnumerateObject(), p => Assert.True(p.Value.TryGetInt32(out _), $"{p.Name} after kill {i}"));
            }
        }

        Assert.True(kills >= 25, $"only {kills} runs were killed while running");
        Assert.True(seenWritten >= 20, $"the store was written in only {seenWritten} runs");
    }
}
