using System.Numerics;
using KnifeOrbit.Game.Feedback;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.Physics;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Bosses;

/// <summary>
/// Bars the finish while the boss lives: the barrier stands in the way, the hint says why, and the finish's
/// trigger is off, so that no way round the barrier wins either. The boss's death opens the gate within the
/// same hit: the barrier and the hint go, the trigger comes on, and a sound, a burst and a flash of the screen
/// say so. A gate without a living boss is open from the start.
/// </summary>
public sealed class BossGate : Component, ICheckedSettings
{
    private static readonly Rgba flashColor = new(1f, 0.95f, 0.7f, 0.6f);

    [Setting]
    private Health? boss;

    [Setting]
    private Collider? finishTrigger;

    [Setting]
    private SceneObject? barrier;

    [Setting]
    private SceneObject? hint;

    [Setting]
    private ScreenFlash? flash;

    [Setting]
    private float flashSeconds = 0.6f;

    [Setting]
    private int burst = 60;

    public bool IsOpen { get; private set; }

    /// <summary>The frame in which the gate opened; -1 while it is shut.</summary>
    public long OpenedAtFrame { get; private set; } = -1;

    public Health? Boss => boss;

    public void CheckSettings(SceneCheck check) => check.Refuse(this, boss is null ? "needs the boss's Health" : finishTrigger is null ? "needs the finish's trigger collider" : null);

    protected override void BeforeFirstFrame()
    {
        if (!Exists(boss) || boss.CurrentHealth <= 0)
        {
            Open(quietly: true);
            return;
        }

        SetShut(true);
        boss.OnDeath.Subscribe(() => Open(quietly: false));
    }

    private void Open(bool quietly)
    {
        if (IsOpen)
        {
            return;
        }

        IsOpen = true;
        OpenedAtFrame = Time.FrameCount;
        SetShut(false);
        if (quietly)
        {
            return;
        }

        var effects = FeedbackEffects.Of(Runtime);
        effects?.Sound(SoundNames.GateOpen);
        effects?.Emit(effects.Confetti, Transform.Position + new Vector3(0f, 1.5f, 0f), Vector3.UnitY, burst);
        if (Exists(flash))
        {
            flash.Strength = effects?.FlashStrength ?? 1f;
            flash.Flash(flashColor, flashSeconds);
        }
    }

    private void SetShut(bool shut)
    {
        if (Exists(finishTrigger))
        {
            finishTrigger.Enabled = !shut;
        }

        if (Exists(barrier))
        {
            barrier.SetActive(shut);
        }

        if (Exists(hint))
        {
            hint.SetActive(shut);
        }
    }
}
