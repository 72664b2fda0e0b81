namespace KnifeOrbit.Platform.UI;

public enum ImageType
{
    /// <summary>The whole sprite is drawn.</summary>
    Simple,

    /// <summary>Only the part given by the fill amount is drawn.</summary>
    Filled,
}
