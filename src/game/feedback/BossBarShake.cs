/*
 * Each damage event restarts a timed shake, which the late update plays out as a fading offset
 * from the bar's resting position. The health is taken from the bar at setup, so it must be
 * assigned by then.
 */
using System.Numerics;
using KnifeOrbit.Game.Enemies;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Feedback;

/// <summary>Answers a hit on the boss by shaking the boss's bar on screen for a moment.</summary>
public sealed class BossBarShake : Component
{
    [Setting]
    private BossHealthBar? bar;

    [Setting]
    private float amplitude = 9f;

    [Setting]
    private float seconds = 0.35f;

    private ScreenRect? rect;
    private Vector2 rest;
    private double shakeStart = double.NegativeInfinity;
    private bool shaking;

    /// <summary>The bar's displacement in reference pixels this frame.</summary>
    public Vector2 Offset { get; private set; }

    protected override void BeforeFirstFrame()
    {
        rect = GetComponent<ScreenRect>();
        if (rect is not null)
        {
            // Offsets are added to this stored position, so they don't pile up.
            rest = rect.Position;
        }

        bar?.BossHealth?.OnDamaged.Subscribe(OnDamaged);
    }

    protected override void AfterEveryFrame()
    {
        if (!shaking || rect is null)
        {
            return;
        }

        var t = (float)(Time.NowPrecise - shakeStart);
        // Ending here puts the bar back exactly at rest and also keeps a zero duration from
        // reaching the division below.
        if (t >= seconds)
        {
            shaking = false;
            Offset = Vector2.Zero;
        }
        else
        {
            // Fades linearly: with the defaults, at 0.175 s fall is 0.5, limiting the swing to 4.5
            // across and 2.25 vertically.
            var fall = 1f - (t / seconds);
            Offset = new Vector2(PortableMath.Sin(t * 90f), PortableMath.Sin((t * 70f) + 1f) * 0.5f) * (amplitude * fall);
        }

        rect.Position = rest + Offset;
    }

    private void OnDamaged()
    {
        shakeStart = Time.NowPrecise;
        shaking = true;
        Offset = new Vector2(amplitude, 0f);
        if (rect is not null)
        {
            rect.Position = rest + Offset;
        }
    }
}
