namespace KnifeOrbit.Platform.UI;

/// <summary>
/// Drives the colour of the <see cref="Image"/> on its object for whole-screen effects: a flash that shows a
/// colour at once and fades it out, or a fade towards a colour that then stays (a dimmed screen). The image is
/// clear when nothing runs. <see cref="Strength"/> scales every flash's opacity, for players who want gentler
/// flashes.
/// </summary>
public sealed class ScreenFlash : Component
{
    [Setting]
    private float strength = 1f;

    private Image? image;
    private Rgba from = Rgba.Clear;
    private Rgba to = Rgba.Clear;
    private double start;
    private float duration;
    private bool fadingOut;

    /// <summary>Opacity factor in [0, 1] applied to every flash and fade.</summary>
    public float Strength
    {
        get => strength;
        set => strength = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The colour the running flash or fade ends on.</summary>
    public Rgba Target => to;

    /// <summary>The colour shown this frame.</summary>
    public Rgba Current => Sample(Time.NowPrecise);

    /// <summary>Shows <paramref name="color"/> now and fades it out over <paramref name="seconds"/>.</summary>
    public void Flash(Rgba color, float seconds)
    {
        var shown = color with { A = color.A * strength };
        Begin(shown, shown with { A = 0f }, seconds, fadeOut: true);
    }

    /// <summary>Fades from what is shown towards <paramref name="color"/> over the given time, and keeps it.</summary>
    public void FadeTo(Rgba color, float seconds) =>
        Begin(Current, color with { A = color.A * strength }, seconds, fadeOut: false);

    /// <summary>Clears the screen of any flash or fade at once.</summary>
    public void Clear() => Begin(Rgba.Clear, Rgba.Clear, 0f, fadeOut: true);

    protected internal override void BeforeFirstFrame()
    {
        image = GetComponent<Image>();
        Apply();
    }

    protected internal override void AfterEveryFrame() => Apply();

    private void Begin(Rgba first, Rgba last, float seconds, bool fadeOut)
    {
        from = first;
        to = last;
        start = Time.NowPrecise;
        duration = MathF.Max(0f, seconds);
        fadingOut = fadeOut;
        image ??= GetComponent<Image>();
        Apply();
    }

    private Rgba Sample(double now)
    {
        if (duration <= 0f)
        {
            return to;
        }

        var t = Math.Clamp((float)((now - start) / duration), 0f, 1f);

        // A flash drops quickly and lingers faintly; a fade eases in evenly.
        var shaped = fadingOut ? 1f - ((1f - t) * (1f - t)) : t;
        return Rgba.Lerp(from, to, shaped);
    }

    private void Apply()
    {
        if (image is not null && SceneEntity.Exists(image))
        {
            image.Color = Current;
        }
    }
}
