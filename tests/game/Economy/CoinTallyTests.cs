/*
 * Feeds a coin tally with timed coins and checks when a total comes due, that zero or negative
 * amounts produce no text, and that the text of a common total is one shared instance.
 */
using KnifeOrbit.Game.Economy;

namespace KnifeOrbit.Game.Tests.Economy;

public sealed class CoinTallyTests
{
    /// <summary>
    /// Coins taken at the given times (seconds, one coin each unless a time is repeated), polled every game frame
    /// of 1/60 s until 3 s: the texts shown and when.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5 }, "+1@0.70")]
    [InlineData(new[] { 0.5, 0.5, 0.5, 0.5, 0.5 }, "+5@0.70")]
    [InlineData(new[] { 0.5, 0.6, 0.65, 0.8 }, "+4@1.00")]
    [InlineData(new[] { 0.5, 1.0 }, "+1@0.70 +1@1.20")]
    [InlineData(new[] { 0.0, 0.15, 0.3, 0.45, 0.6, 0.75, 0.9, 1.05 }, "+6@0.80 +2@1.25")]
    public void Coins_close_together_show_as_one_total_once_their_streak_pauses_or_runs_long(double[] taken, string expected)
    {
        var tally = new CoinTally();
        var shown = new List<string>();
        var next = 0;
        for (var frame = 0; frame <= 180; frame++)
        {
            var now = frame / 60.0;
            // Coins due by this frame go in before the tally is polled. The slack of 1e-9 keeps
            // rounding in frame / 60.0 from moving a coin to the next frame.
            while (next < taken.Length && taken[next] <= now + 1e-9)
            {
                tally.Add(1, now);
                next++;
            }

            // A total comes due 0.2 s after the last coin, or 0.8 s after the first: coins from
            // 0.0 to 0.75 show at 0.80, and those at 0.9 and 1.05 start a new streak, shown at
            // 1.25.
            if (tally.Due(now) is { } text)
            {
                shown.Add(FormattableString.Invariant($"{text}@{now:0.00}"));
            }
        }

        Assert.Equal(expected, string.Join(' ', shown));
        Assert.Equal(0, tally.Pending);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Nothing_is_shown_for_no_coins(int coins)
    {
        var tally = new CoinTally();
        tally.Add(coins, 0);
        Assert.Null(tally.Due(5));
    }

    [Fact]
    public void A_common_total_is_the_same_text_every_time_and_a_rare_one_is_still_right()
    {
        Assert.Same(CoinTally.Text(25), CoinTally.Text(25));
        Assert.Equal("+1000", CoinTally.Text(1000));
    }
}
