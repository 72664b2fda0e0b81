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

    public string Value
    {
        get => text;
        set => text = value ?? string.Empty;
    }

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

    /// <summary>A soft dark copy under the text, so that it reads over a bright scene.</summary>
    public bool Shadow
    {
        get => shadow;
        set => shadow = value;
    }
}
