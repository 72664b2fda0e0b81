namespace KnifeOrbit.Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Bool,

    /// <summary>A bool that stays set until a transition consumes it or it is reset.</summary>
    Trigger,
}
