using KnifeOrbit.Game.Feedback;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform.Rendering;

namespace KnifeOrbit.Game.Looks;

/// <summary>
/// Makes a knife lying in the level glint now and then, so it reads as something to pick up; it stops once
/// a ring has taken the knife. Knives start their glints at different moments.
/// </summary>
public sealed class KnifeGlint : Component
{
    [Setting]
    private Knife? knife;

    [Setting]
    private float period = 1.6f;

    [Setting]
    private float seconds = 0.45f;

    private readonly List<MeshRenderer> renderers = [];
    private Rgba glint = new(1f, 1f, 0.8f);

    /// <summary>The colour the knife glints in; the blade worn sets it.</summary>
    public Rgba GlintColour
    {
        get => glint;
        set => glint = value;
    }
    private double next;

    protected override void BeforeFirstFrame()
    {
        Object.GetComponentsInChildren(renderers, includeInactive: true);
        next = Time.NowPrecise + Random.Range(0f, period);
    }

    protected override void AfterEveryFrame()
    {
        if (!SceneEntity.Exists(knife) || knife.IsUsed)
        {
            Enabled = false;
            return;
        }

        if (Time.NowPrecise < next)
        {
            return;
        }

        next += period;
        var strength = FeedbackEffects.Of(Runtime)?.FlashStrength ?? 1f;
        foreach (var r in renderers)
        {
            r.Flash(Rgba.Lerp(r.Color, glint, strength), seconds);
        }
    }
}
