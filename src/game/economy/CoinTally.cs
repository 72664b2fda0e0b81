using System.Globalization;

namespace KnifeOrbit.Game.Economy;

/// <summary>
/// Coins taken close together read as one "+N": a streak's coins add up, and its text rises once the streak
/// pauses (or has run for <see cref="LongestStreak"/>), so a boss's shower of coins is one number over the player
/// rather than a stack of "+1"s.
/// </summary>
public sealed class CoinTally
{
    /// <summary>Seconds without a coin that end a streak.</summary>
    public const double StreakGap = 0.2;

    /// <summary>Seconds after its first coin at which a streak shows, even while coins keep coming.</summary>
    public const double LongestStreak = 0.8;

    // A hair's tolerance, so that a gap of whole frames that adds up to a limit counts as reaching it.
    private const double Tolerance = 1e-6;

    // The texts of the common totals are made once, so that a streak shows without allocating.
    private static readonly string[] texts = [.. Enumerable.Range(0, 201).Select(static n => "+" + n.ToString(CultureInfo.InvariantCulture))];

    private int pending;
    private double firstAt;
    private double lastAt;

    /// <summary>The coins taken in the streak not shown yet.</summary>
    public int Pending => pending;

    public void Add(int coins, double now)
    {
        if (coins <= 0)
        {
            return;
        }

        if (pending == 0)
        {
            firstAt = now;
        }

        pending += coins;
        lastAt = now;
    }

    /// <summary>The streak's text when it is due at <paramref name="now"/> (and the streak starts again), else null.</summary>
    public string? Due(double now)
    {
        if (pending == 0 || (now - lastAt < StreakGap - Tolerance && now - firstAt < LongestStreak - Tolerance))
        {
            return null;
        }

        var text = Text(pending);
        pending = 0;
        return text;
    }

    public static string Text(int coins) =>
        coins >= 0 && coins < texts.Length ? texts[coins] : "+" + coins.ToString(CultureInfo.InvariantCulture);
}
