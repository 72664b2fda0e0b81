using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Services;

namespace KnifeOrbit.Game.Records;

/// <summary>
/// Times the level from its start to its end in game time, notes whether the player lost a heart, and at a win
/// writes the marks it earned (<see cref="SkillRecords"/>); the result panel's marks read <see cref="Last"/>.
/// </summary>
public sealed class LevelMarks : Component, ICheckedSettings, ISceneCheck, IScenePlaced
{
    /// <summary>Seconds within which a win earns the clock; 0: this level has no clock to earn.</summary>
    [Setting]
    private float parTime;

    private Observer? subscribedHub;
    private Health? subscribedHealth;
    private bool running;
    private double elapsed;

    /// <summary>Told after a win's records are written.</summary>
    public readonly CallbackList OnRecorded = new();

    public float ParTime => parTime;

    /// <summary>Game time since the start, in seconds, stopping at the end.</summary>
    public double Elapsed => elapsed;

    public bool HeartLost { get; private set; }

    /// <summary>The win of this play, once it is recorded.</summary>
    public WinRecord? Last { get; private set; }

    public void CheckSettings(SceneCheck check) => check.Refuse(this, parTime < 0 || !float.IsFinite(parTime) ? "parTime must be 0 (no clock) or a number of seconds above 0" : null);

    public void CheckScene(SceneCheck check) => check.Refuse(this, Observer.MissingFrom(check.Scene));

    protected override void BeforeFirstFrame()
    {
        var hub = Observer.Instance;
        if (!ReferenceEquals(hub, subscribedHub))
        {
            hub.OnStartGame.Subscribe(Begin);
            hub.OnWinLevel.Subscribe(Win);
            hub.OnLoseLevel.Subscribe(Lose);
            subscribedHub = hub;
        }

        var health = FindWithTag(GameConstants.TagPlayer)?.GetComponent<Health>();
        if (health is not null && !ReferenceEquals(health, subscribedHealth))
        {
            health.OnDamaged.Subscribe(() => HeartLost |= running);
            subscribedHealth = health;
        }
    }

    protected override void EveryFrame()
    {
        if (running)
        {
            elapsed += Time.Delta;
        }
    }

    private void Begin()
    {
        if (running || subscribedHub?.IsGameOver == true)
        {
            return;
        }

        running = true;
        elapsed = 0;
        HeartLost = false;
    }

    private int Stop()
    {
        running = false;
        var ms = (int)Math.Round(elapsed * 1000.0, MidpointRounding.AwayFromZero);
        if (Runtime.Services.Find<IPersistentStore>() is { } store)
        {
            SkillRecords.AddPlayTime(store, ms);
        }

        return ms;
    }

    private void Win()
    {
        var ms = Stop();
        if (Runtime.Services.Find<IPersistentStore>() is not { } store)
        {
            return;
        }

        var parMs = (int)Math.Round(parTime * 1000.0, MidpointRounding.AwayFromZero);
        Last = SkillRecords.RecordWin(store, Runtime.Scenes.ActiveName, Runtime.Scenes.ActiveIndex, Runtime.Scenes.Count, ms, HeartLost, parMs);
        OnRecorded.Invoke();
    }

    private void Lose() => Stop();
}
