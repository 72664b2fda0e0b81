namespace KnifeOrbit.Platform.UI;

/// <summary>A text drawn in its object's rectangle; rich-text colour tags colour its runs.</summary>
public sealed class Text : Component
{
    [Setting]
    private string text = string.Empty;

    [Setting]
    private float fontSize = 24;

    [Setting]
    private Rgba color = Rgba.White;

    [Setting]
    private TextAlignment alignment = TextAlignment.MiddleCenter;

    [Setting]
    private bool shadow;

    [Setting]
    private bool outline;

    public string Value
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    /// <summary>However small the window, text is drawn at least this many screen pixels high.</summary>
    public const float MinPixelSize = 14f;

    /// <summary>Font size in reference pixels; it scales with the window like the rectangles.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = value;
    }

    public Rgba Color
    {
        get => color;
        set => color = value;
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>The height to draw at, in screen pixels, for a UI scale (<see cref="ScreenRect.ScaleFor"/>).</summary>
    public float PixelSize(float scale) => MathF.Max(MinPixelSize, fontSize * scale);

    /// <summary>A dark rim round every letter, so that light text reads on snow and dark text on rock alike.</summary>
    public bool Outline
    {
        get => outline;
        set => outline = value;
    }

    /// <summary>A soft dark copy under the text, so that it reads over a bright scene.</summary>
    public bool Shadow
    {
        get => shadow;
        set => shadow = value;
    }
}
