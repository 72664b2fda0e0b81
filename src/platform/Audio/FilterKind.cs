namespace KnifeOrbit.Platform.Audio;

/// <summary>The filter a sound layer passes through.</summary>
public enum FilterKind
{
    None,
    LowPass,
    HighPass,
}
