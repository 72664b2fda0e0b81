namespace KnifeOrbit.Platform.UI;

/// <summary>A sprite drawn in its object's rectangle, whole or filled horizontally from one end.</summary>
public sealed class Image : Component
{
    [Setting]
    private string sprite = Sprites.Box;

    [Setting]
    private Rgba color = Rgba.White;

    [Setting]
    private ImageType imageType = ImageType.Simple;

    [Setting]
    private FillMethod fillMethod = FillMethod.Horizontal;

    [Setting]
    private int fillOrigin;

    [Setting]
    private float fillAmount = 1f;

    [Setting]
    private bool preserveAspect;

    [Setting]
    private bool blocksPointer;

    /// <summary>The sprite's name; see <see cref="Sprites"/>.</summary>
    public string Sprite
    {
        get => sprite;
        set => sprite = value ?? string.Empty;
    }

    public Rgba Color
    {
        get => color;
        set => color = value;
    }

    public ImageType Type
    {
        get => imageType;
        set => imageType = value;
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>For a horizontal fill: 0 grows from the left end, 1 from the right end.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value;
    }

    /// <summary>The part shown when filled, always in [0, 1]; a value that is not a number is kept as 0.</summary>
    public float FillAmount
    {
        get => Clamp01(fillAmount);
        set => fillAmount = Clamp01(value);
    }

    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }

    /// <summary>A press on this image belongs to the UI: it does not reach the joystick or what lies below.</summary>
    public bool BlocksPointer
    {
        get => blocksPointer;
        set => blocksPointer = value;
    }

    protected internal override void Created()
    {
        if (!Sprites.IsKnown(sprite))
        {
            Log.Warning($"Image on '{Object.Path}': there is no sprite '{sprite}'; it is drawn as a box. Sprites: {string.Join(", ", Sprites.Names)}.");
        }
    }

    private static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
