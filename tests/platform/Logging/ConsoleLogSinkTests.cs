/*
 * Checks the text ConsoleLogSink writes for an entry, and that repeated writes allocate nothing on
 * the calling thread.
 */
namespace KnifeOrbit.Platform.Tests.Logging;

public sealed class ConsoleLogSinkTests
{
    /// <summary>
    /// The time has three decimals and is padded to eight characters; 123456.789 needs ten and
    /// widens the line instead of being cut.
    /// </summary>
    [Theory]
    [InlineData(0.0166667, LogLevel.Info, "Finish was triggered on GameObject Bar", "[   0.017] Finish was triggered on GameObject Bar")]
    [InlineData(42.5, LogLevel.Warning, "careful", "[  42.500] warning: careful")]
    [InlineData(123456.789, LogLevel.Error, "broken", "[123456.789] error: broken")]
    public void ALine_IsTheTimeRightAligned_ThePrefixAndTheText(double time, LogLevel level, string text, string expected)
    {
        using var writer = new StringWriter();
        new ConsoleLogSink(writer, colour: false).Write(new LogEntry(time, 1, level, text));

        Assert.Equal(expected + writer.NewLine, writer.ToString());
    }

    [Fact]
    public void LinesWrittenAgainAndAgain_AllocateNothingOnceWarm()
    {
        var sink = new ConsoleLogSink(TextWriter.Null, colour: false);
        var entry = new LogEntry(12.25, 735, LogLevel.Info, "Finish was triggered on GameObject BossHealthBar with CurrentProgress() == 0");
        // One write before measuring keeps first-use allocations out of the count.
        sink.Write(entry);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // The copy made by "with" falls inside the measured loop, so LogEntry has to stay a
            // value type for the total to be 0.
            sink.Write(entry with { Time = i * 0.5 });
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
