using System.Globalization;

namespace KnifeOrbit.Game.Economy;

/// <summary>
/// The numbers of the coin economy in one place: what each kill and each win pays, what each upgrade level
/// costs and does, and the store keys of the total and the bought levels. Prices rise by the same steps for every
/// upgrade from a base of its own.
/// </summary>
public static class EconomyTable
{
    private static readonly string[] storeKeys = MakeStoreKeys();

    /// <summary>The store key of the coin total.</summary>
    public const string CoinsKey = "Coins";

    /// <summary>The coin magnet's reach with no upgrade, in metres from the player.</summary>
    public const float BaseMagnetRadius = 3f;

    private static readonly int[] priceSteps = [1, 2, 3, 5, 8];
    private static readonly int[] winBonus = [0, 5, 10, 20];
    private static readonly UpgradeKind[] kinds = Enum.GetValues<UpgradeKind>();

    public static IReadOnlyList<UpgradeKind> Kinds => kinds;

    public static int CoinsFor(EnemyKind kind) => kind switch
    {
        EnemyKind.Striker => 3,
        EnemyKind.Shooter => 5,
        EnemyKind.Boss => 25,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>The bonus of a won level by its stars, 0 to 3; a lost level pays none.</summary>
    public static int WinBonus(int stars) => winBonus[Math.Clamp(stars, 0, winBonus.Length - 1)];

    /// <summary>The highest level of an upgrade: two more hearts at most, five levels of the others.</summary>
    public static int MaxLevel(UpgradeKind kind) => kind == UpgradeKind.Heart ? 2 : priceSteps.Length;

    /// <summary>The price of taking <paramref name="kind"/> from <paramref name="level"/> to the level above.</summary>
    public static int Price(UpgradeKind kind, int level)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(level, MaxLevel(kind));
        return BasePrice(kind) * priceSteps[level];
    }

    private static string[] MakeStoreKeys()
    {
        var kinds = Enum.GetValues<UpgradeKind>();
        var keys = new string[kinds.Max(k => (int)k) + 1];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = "Upgrade" + ((UpgradeKind)i).ToString();
        }

        return keys;
    }

    /// <summary>The store key of an upgrade's level: "Upgrade" and the kind's name, made once per kind.</summary>
    public static string StoreKey(UpgradeKind kind) =>
        (uint)kind < (uint)storeKeys.Length ? storeKeys[(int)kind] : "Upgrade" + kind.ToString();

    public static string Name(UpgradeKind kind) => kind switch
    {
        UpgradeKind.StartKnife => "Starting knife",
        UpgradeKind.Heart => "Extra heart",
        UpgradeKind.Magnet => "Magnet",
        UpgradeKind.Speed => "Swift feet",
        UpgradeKind.Bounty => "Bounty",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>Knives handed to the ring at the start of a level.</summary>
    public static int StartKnives(int level) => level;

    /// <summary>Hit points added to the player's most.</summary>
    public static int ExtraHearts(int level) => level;

    /// <summary>Metres added to the coin magnet's reach.</summary>
    public static float MagnetReach(int level) => 0.6f * level;

    /// <summary>The walking speed's factor: two per cent a level.</summary>
    public static float SpeedFactor(int level) => 1f + (0.02f * level);

    /// <summary>Coins added to every kill's drop.</summary>
    public static int ExtraCoinsPerKill(int level) => level;

    /// <summary>What the level above <paramref name="level"/> gives, as the shop shows it.</summary>
    public static string NextEffect(UpgradeKind kind, int level)
    {
        var next = level + 1;
        return kind switch
        {
            UpgradeKind.StartKnife => Plural(StartKnives(next), "knife", "knives") + " at the start",
            UpgradeKind.Heart => Plural(ExtraHearts(next), "heart", "hearts") + " more",
            UpgradeKind.Magnet => string.Create(CultureInfo.InvariantCulture, $"reach +{MagnetReach(next):0.0} m"),
            UpgradeKind.Speed => string.Create(CultureInfo.InvariantCulture, $"walk +{MathF.Round((SpeedFactor(next) - 1f) * 100f):0} %"),
            UpgradeKind.Bounty => string.Create(CultureInfo.InvariantCulture, $"+{ExtraCoinsPerKill(next)} a kill"),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    private static int BasePrice(UpgradeKind kind) => kind switch
    {
        UpgradeKind.StartKnife => 20,
        UpgradeKind.Heart => 60,
        UpgradeKind.Magnet => 15,
        UpgradeKind.Speed => 15,
        UpgradeKind.Bounty => 15,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static string Plural(int n, string one, string many) =>
        string.Create(CultureInfo.InvariantCulture, $"{n} {(n == 1 ? one : many)}");
}
