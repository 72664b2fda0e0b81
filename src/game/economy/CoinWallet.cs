using System.Numerics;
using KnifeOrbit.Game.Feedback;
using KnifeOrbit.Game.Flow;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Economy;

/// <summary>
/// The player's coins during a level: the stored total it started with, plus every coin taken and, after a win,
/// the bonus of its stars. The total is written to the store when the level ends (won or lost), when the scene
/// goes (a restart, the next level) and when the host closes; in between it lives here only, so a killed process
/// loses at most what the level in play had brought. It is also where the coins find the player and the reach of
/// its magnet.
/// </summary>
public sealed class CoinWallet : Component
{
    private const float ChestHeight = 0.9f;

    private static readonly Rgba tallyColor = new(1f, 0.85f, 0.25f);

    [Setting]
    private float magnetRadius = EconomyTable.BaseMagnetRadius;

    [Setting]
    private float takeDistance = 0.6f;

    [Setting]
    private float flySpeed = 14f;

    private IPersistentStore? store;
    private Observer? hub;
    private SceneObject? player;
    private int stored;
    private int magnetLevel;
    private bool won;
    private bool settled;
    private CoinPoolFill? coinFill;

    /// <summary>The coins held: stored ones and this level's.</summary>
    public int Total { get; private set; }

    /// <summary>Coins taken in this level.</summary>
    public int Taken { get; private set; }

    /// <summary>Coins dropped by this level's kills.</summary>
    public int Dropped { get; private set; }

    /// <summary>The win bonus added at the end of this level; 0 until then, and after a loss.</summary>
    public int Bonus { get; private set; }

    /// <summary>The coins just taken, shown as one "+N" over the player when their streak pauses.</summary>
    public CoinTally Tally { get; } = new();

    /// <summary>Whether the level's end is counted: won or lost, with the bonus of a win added.</summary>
    public bool Settled => settled;

    /// <summary>Whether the level was won (known from the win on; the bonus follows once <see cref="Settled"/>).</summary>
    public bool Won => won;

    /// <summary>Rises by one at every change of <see cref="Total"/>, for whatever shows it.</summary>
    public int Version { get; private set; }

    /// <summary>How near a coin must come before it flies to the player; everywhere once the level is won.</summary>
    public float MagnetRadius => won ? float.PositiveInfinity : magnetRadius + EconomyTable.MagnetReach(magnetLevel);

    public float TakeDistance => takeDistance;

    public float FlySpeed => flySpeed;

    /// <summary>Where a flying coin heads: the player's chest, or null without a player.</summary>
    public Vector3? Target => Exists(player) && player.ActiveInHierarchy ? player.Transform.Position + new Vector3(0f, ChestHeight, 0f) : null;

    /// <summary>The level's wallet, or null in a scene without one.</summary>
    public static CoinWallet? Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var current = runtime.Services.Find<CoinWallet>();
        return current is not null && Exists(current) && current.IsActive ? current : null;
    }

    /// <summary>Writes the total of the runtime's wallet, if it has one (the host closing).</summary>
    public static void SaveActive(Runtime runtime) => Of(runtime)?.Save();

    public void Take(int coins)
    {
        Total += coins;
        Taken += coins;
        Version++;
    }

    public void Drop(int coins) => Dropped += coins;

    /// <summary>Coins paid in the shop: the store already holds what is left.</summary>
    internal void Spent(int coins)
    {
        Total -= coins;
        stored = Total;
        Version++;
    }

    /// <summary>Writes the total unless the store holds it already.</summary>
    public void Save()
    {
        if (store is null || Total == stored)
        {
            return;
        }

        store.SetInt(EconomyTable.CoinsKey, Total);
        stored = Total;
    }

    protected override void Activated() => Runtime.Services.Set(this);

    private void ShowTally()
    {
        if (Tally.Due(Time.NowPrecise) is { } text && Target is { } at && FeedbackEffects.Of(Runtime) is { } effects)
        {
            effects.Text(text, at + new Vector3(0f, 0.8f, 0f), tallyColor);
        }
    }

    protected override void Deactivated()
    {
        Save();
        Runtime.Services.Remove(this);
    }

    protected override void BeforeFirstFrame()
    {
        store = Runtime.Services.Find<IPersistentStore>();
        stored = store is null ? 0 : Math.Max(0, store.GetInt(EconomyTable.CoinsKey));
        Total = stored;
        magnetLevel = store is null ? 0 : Upgrades.Level(store, UpgradeKind.Magnet);
        player = FindWithTag(GameConstants.TagPlayer);
        hub = FindFirst<Observer>();
        hub?.OnWinLevel.Subscribe(() => won = true);
        coinFill = CoinPoolFill.Start(Runtime);
    }

    protected override void AfterEveryFrame()
    {
        if (coinFill is not null)
        {
            coinFill.Step();
            coinFill = coinFill.Done ? null : coinFill;
        }

        ShowTally();
        if (settled || hub is null || !hub.IsGameOver)
        {
            return;
        }

        // After the frame, when the result panel has counted its stars.
        settled = true;
        if (won)
        {
            var stars = FindFirst<WinPanel>()?.Rating ?? 0;
            Bonus = EconomyTable.WinBonus(stars > 0 ? stars : 3);
            Total += Bonus;
            Version++;
        }

        Save();
    }
}
