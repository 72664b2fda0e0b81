/*
 * Runs the whole program on a scripted walk and reads its JSON log to check that "hurt" is played
 * before the loss but not after it. The constructor makes a scratch folder for each case, holding
 * the input script and the paths given for prefs, analytics and reports, and Dispose deletes it.
 */
namespace KnifeOrbit.App.Tests.Feedback;

/// <summary>The hits that go on after the player's death (enemies, a lose zone) are not felt any more.</summary>
[Collection("Runtime")]
public sealed class LossFeedbackTests : IDisposable
{
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "knife-orbit-tests", "loss-" + Guid.NewGuid().ToString("N"));

    public LossFeedbackTests() => Directory.CreateDirectory(scratch);

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [Theory]
    [InlineData("level03")]
    [InlineData("level05")]
    public void WalkingOnIntoTheEnemies_TheHurtSoundEndsWithTheLoss(string scene)
    {
        var input = Path.Combine(scratch, "input.jsonl");
        // W goes down at 0.3 and is never released, so the key is still held when the loss comes.
        File.WriteAllLines(input, ["""{"t":0.3,"key":"W","state":"down"}"""]);
        var output = new StringWriter();

        var status = Program.Run(
            ["run", "--scene", scene, "--seconds", "40", "--input", input, "--log-format", "jsonl", "--prefs", Path.Combine(scratch, "prefs.json"),
                "--analytics", Path.Combine(scratch, "analytics.jsonl"), "--reports", Path.Combine(scratch, "reports.jsonl"), "--content", Path.Combine(Repository.Root, "content")],
            output, TextWriter.Null, scratch);

        Assert.Equal(0, status);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var lost = Array.FindIndex(lines, l => l.Contains("\"text\":\"OnLoseLevel\"", StringComparison.Ordinal));
        // FindIndex gives -1 when no loss was logged, and the slices below need a real index.
        Assert.True(lost > 0, "the walk ends in a loss");
        static bool Hurt(string l) => l.Contains("\"sound\":\"hurt\"", StringComparison.Ordinal);
        Assert.Contains(lines[..lost], Hurt);
        Assert.DoesNotContain(lines[lost..], Hurt);
    }
}
